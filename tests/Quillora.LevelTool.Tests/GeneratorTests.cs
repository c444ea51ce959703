/*
 * Checks that generation depends on the seed, that generated files pass the validator, and that
 * the generate command writes what the generator returns for the same seed and count. Word lists
 * come from Shared, which loads them once per run.
 */
using Quillora.LevelTool;

namespace Quillora.LevelTool.Tests;

public class GeneratorTests
{
    [Fact]
    public void Same_seed_gives_the_same_file_and_another_seed_a_different_one()
    {
        var a = Shared.Generator.Generate(seed: 7, count: 40).ToJson();
        // A fresh generator must match the shared one, which other tests may already have used, so
        // no state may carry over between calls.
        var b = new Generator(Shared.Words).Generate(seed: 7, count: 40).ToJson();
        var c = Shared.Generator.Generate(seed: 8, count: 40).ToJson();
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Theory]
    [InlineData(1, 40)]
    [InlineData(99, 25)]
    // One level: the tutorial alone.
    [InlineData(3, 1)]
    public void Generated_files_pass_validation(int seed, int count)
    {
        var json = Shared.Generator.Generate(seed, count).ToJson();
        var result = Validator.Validate(json, Shared.Words);
        Assert.True(result.Ok, result.Report);
        Assert.Equal(count, result.LevelCount);
    }

    [Fact]
    public void Cli_generate_writes_the_file_it_reports()
    {
        var dir = Directory.CreateTempSubdirectory("quillora-levels-");
        try
        {
            // The sub folder does not exist yet, so the command must create it.
            var path = Path.Combine(dir.FullName, "sub", "levels.json");
            var (code, _, err) = ValidatorTests.RunCli(["generate", "--seed", "5", "--count", "20", "--out", path]);
            Assert.Equal(0, code);
            Assert.Contains("generated 20 levels (seed 5)", err);
            Assert.Equal(Shared.Generator.Generate(5, 20).ToJson(), File.ReadAllText(path));
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
