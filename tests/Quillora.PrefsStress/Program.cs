using Quillora.Engine;

// Saves profile generations in a loop until killed. A test kills it at random moments and checks
// that what is left on disk is always one whole generation.
//   dotnet Quillora.PrefsStress.dll <folder>
// Prints "started <n>" with the generation it found, then "done <n>" after each completed save.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Quillora.PrefsStress <folder>");
    return 2;
}

var prefs = new FilePreferences(args[0]);
var n = prefs.GetInt("gen");
Console.WriteLine($"started {n}");
while (true)
{
    n++;
    prefs.SetInt("gen", n);
    for (var i = 0; i < 12; i++) prefs.SetInt($"key_{i}", n * 13 + i);
    prefs.SetString("label", $"gen-{n}");
    prefs.Flush();
    Console.WriteLine($"done {n}");
}
