/*
 * Turns the command line into WAV files: the arguments give a folder and an optional clip name,
 * the matching entries of Clips.All are rendered in turn, and a line of measurements is printed
 * for each. Run reports its outcome as an exit code and writes only to the writers it is given, so
 * the top-level statement just connects it to the console.
 */
using Quillora.SoundTool;

return Cli.Run(args, Console.Out, Console.Error);

namespace Quillora.SoundTool
{
    public static class Cli
    {
        public const string Usage =
            "usage: --out DIR [--only NAME]\n" +
            "  writes the game's sound clips as 16-bit mono 44.1 kHz WAV files into DIR\n" +
            "  --only NAME: just that clip (e.g. place)";

        /// <summary>Exit codes: 0 written, 2 bad usage or a folder that cannot be written.</summary>
        public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
        {
            string? outDir = null, only = null;
            for (int i = 0; i < args.Length; i++)
            {
                switch (args[i])
                {
                    case "-h" or "--help":
                        stdout.WriteLine(Usage);
                        return 0;
                    // The guard needs a value after the option, so a trailing --out falls through
                    // to the default case; ++i then steps over the value.
                    case "--out" when i + 1 < args.Length:
                        outDir = args[++i];
                        break;
                    case "--only" when i + 1 < args.Length:
                        only = args[++i];
                        break;
                    default:
                        return Fail(stderr, $"unexpected argument \"{args[i]}\"", usage: true);
                }
            }
            if (outDir is null) return Fail(stderr, "--out DIR is required", usage: true);

            // Names match exactly, case included. Without --only the whole list passes, so an
            // empty result means the name was wrong.
            var clips = Clips.All.Where(c => only is null || c.Name == only).ToList();
            if (clips.Count == 0) return Fail(stderr, $"no clip named \"{only}\"", usage: true);

            try
            {
                Directory.CreateDirectory(outDir);
                foreach (var clip in clips)
                {
                    var bytes = clip.ToWav();
                    var path = Path.Combine(outDir, clip.FileName);
                    File.WriteAllBytes(path, bytes);
                    // Rendered again only to be measured; the seeded noise makes these the same
                    // samples as those just written.
                    var pcm = clip.Render();
                    var peak = pcm.Max(x => Math.Abs((int)x)) / 32768.0;
                    stdout.WriteLine(FormattableString.Invariant(
                        $"{path}  {clip.Seconds:0.###} s  {bytes.Length} bytes  loudest 100 ms {Loudness.ShortTermMax(pcm):0.0}  peak {20 * Math.Log10(peak):0.0} dBFS"));
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Clips written before the failure stay in the folder.
                return Fail(stderr, e.Message, usage: false);
            }
            return 0;
        }

        static int Fail(TextWriter stderr, string message, bool usage)
        {
            stderr.WriteLine($"error: {message}");
            if (usage) stderr.WriteLine(Usage);
            return 2;
        }
    }
}
