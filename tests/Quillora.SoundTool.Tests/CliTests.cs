/*
 * Calls the sound tool's command line in-process, with string writers in place of the console, and
 * checks its exit codes, messages and files.
 */
namespace Quillora.SoundTool.Tests;

public class CliTests
{
    [Fact]
    public void OutWritesEveryClipIntoTheFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "quillora-sounds-" + Guid.NewGuid().ToString("N"));
        try
        {
            var stdout = new StringWriter();
            Assert.Equal(0, Cli.Run(["--out", dir], stdout, new StringWriter()));
            foreach (var clip in Clips.All)
                Assert.Equal(clip.ToWav(), File.ReadAllBytes(Path.Combine(dir, clip.FileName)));
            // The loop checks that each clip is there and exact; this count catches a stray extra
            // file that the loop would not see.
            Assert.Equal(Clips.All.Count, Directory.GetFiles(dir).Length);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData(new string[0], "--out DIR is required")]
    [InlineData(new[] { "--out" }, "unexpected argument \"--out\"")]
    [InlineData(new[] { "--loud", "x" }, "unexpected argument \"--loud\"")]
    [InlineData(new[] { "--out", "x", "--only", "boing" }, "no clip named \"boing\"")]
    public void BadUsageExitsTwoAndWritesNothing(string[] args, string message)
    {
        var stderr = new StringWriter();
        Assert.Equal(2, Cli.Run(args, new StringWriter(), stderr));
        Assert.Contains(message, stderr.ToString());
        // "x" is relative, so this looks in the test process's working directory, where the last
        // row's --out would have put its folder.
        Assert.False(Directory.Exists("x"));
    }
}
