/*
 * Turns a command line into one run of the level tool and hands the resulting exit code back to
 * the process. Cli.Run picks a command by the first argument, and the command parses the rest with
 * Options, loads the word lists and passes the work to the generator, the validator or one of the
 * builders. Commands that produce a level file or definitions check the result first and return 1
 * without writing when it fails. Bad usage and unreadable input travel as exceptions up to Run,
 * which is the one place that turns them into a message and exit code 2.
 */
using System.Diagnostics;
using System.Text;
using Quillora.LevelTool;

return Cli.Run(args, Console.Out, Console.Error);

namespace Quillora.LevelTool
{
    public static class Cli
    {
        /// <summary>
        /// The defaults quoted here are plain text, so a change to Difficulty.DefaultLevelCount or
        /// to the DailyPool defaults has to be repeated by hand. The option names must likewise
        /// match the list each command passes to Options.Parse.
        /// </summary>
        public const string Usage =
            "usage:\n" +
            "  generate [--seed N] [--count N] [--out FILE] [--words DIR]\n" +
            "      builds a level file (default 1000 levels, seed 1; stdout without --out)\n" +
            "  daily [--seed N] [--count N] [--main FILE] [--out FILE] [--words DIR]\n" +
            "      builds the daily pool (default 3660 puzzles, seed 1), none of whose answers is one of the\n" +
            "      main level file's (--main, default levels.json beside --out)\n" +
            "  validate FILE [--main FILE] [--words DIR]\n" +
            "      checks a level file or a daily pool (against --main, default levels.json beside it);\n" +
            "      exit 0 only when every rule holds\n" +
            "  definitions FILE [FILE...] --out FILE [--words DIR]\n" +
            "      writes the game's definitions of every answer and clue word of the level files\n" +
            "  wordnet DIR --out FILE [--words DIR]\n" +
            "      rebuilds the WordNet extract of the word-list folder from a WordNet database folder\n" +
            "  editorial DIR --out FILE [--words DIR]\n" +
            "      writes the words left out for all ages, from the word-list folder's sources and a WordNet database folder\n" +
            "  --words DIR: the word-list folder (default: the wordlists folder next to the tool)";

        /// <summary>Exit codes: 0 fine, 1 rules broken, 2 bad usage or unreadable input.</summary>
        public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
        {
            // Only the two exception types below become exit code 2; any other exception leaves
            // Run unhandled.
            try
            {
                if (args.Length == 0) throw new UsageException("no command given");
                var rest = args[1..];
                return args[0] switch
                {
                    "generate" => Generate(rest, stdout, stderr),
                    "daily" => GenerateDaily(rest, stdout, stderr),
                    "validate" => Validate(rest, stdout),
                    "definitions" => Definitions(rest, stderr),
                    "wordnet" => ExtractWordNet(rest, stdout, stderr),
                    "editorial" => BuildEditorial(rest, stderr),
                    "-h" or "--help" or "help" => Help(stdout),
                    _ => throw new UsageException($"unknown command \"{args[0]}\""),
                };
            }
            catch (UsageException e)
            {
                // A mistake in the arguments prints the whole usage after the message, while a
                // ToolException prints its message alone, since the command line itself was
                // understood.
                stderr.WriteLine($"error: {e.Message}");
                stderr.WriteLine(Usage);
                return 2;
            }
            catch (ToolException e)
            {
                stderr.WriteLine($"error: {e.Message}");
                return 2;
            }
        }

        static int Help(TextWriter stdout)
        {
            stdout.WriteLine(Usage);
            return 0;
        }

        static int Generate(string[] args, TextWriter stdout, TextWriter stderr)
        {
            // Zero positional arguments means a stray word such as "generate 500" is refused
            // instead of being ignored.
            var opts = Options.Parse(args, ["--seed", "--count", "--out", "--words"], positional: 0);
            int seed = opts.Int("--seed", 1);
            // A count below 1 parses here and is refused by Generator with a ToolException, so it
            // still ends in exit code 2.
            int count = opts.Int("--count", Difficulty.DefaultLevelCount);
            var words = WordLists.Load(opts.Get("--words") ?? WordLists.DefaultFolder);

            // The time covers generating and serialising; loading the word lists comes before it
            // and validating after it.
            var clock = Stopwatch.StartNew();
            var result = new Generator(words).Generate(seed, count);
            var json = result.ToJson();
            clock.Stop();

            // Never write a file that would not pass validate.
            var check = Validator.Validate(json, words);
            if (!check.Ok)
            {
                stderr.Write(check.Report);
                stderr.WriteLine("error: the generated levels break rules; nothing written");
                return 1;
            }

            // Without --out the JSON goes to stdout, and messages go to stderr so that redirected
            // output holds nothing but the level file.
            var outPath = opts.Get("--out");
            if (outPath is null) stdout.Write(json);
            else WriteFile(outPath, json);
            // The rejected figure counts trays, not answers: an answer that fails with all of its
            // 25 trays adds 25 to it.
            stderr.WriteLine($"generated {count} levels (seed {seed}) in {clock.Elapsed.TotalSeconds:0.00} s; " +
                             $"{result.RejectedForAmbiguity} candidate levels rejected for ambiguity, " +
                             $"{result.CluesRuledOut} clue-word choices ruled out because another tray letter fits");
            return 0;
        }

        static int GenerateDaily(string[] args, TextWriter stdout, TextWriter stderr)
        {
            var opts = Options.Parse(args, ["--seed", "--count", "--main", "--out", "--words"], positional: 0);
            int seed = opts.Int("--seed", DailyPool.DefaultSeed);
            int count = opts.Int("--count", DailyPool.DefaultCount);
            var outPath = opts.Get("--out");
            // The main file is looked for beside the output, so with neither --main nor --out
            // there is no folder to look in. That is reported before any file is read.
            var mainPath = opts.Get("--main") ??
                (outPath is null ? throw new UsageException("daily needs --main FILE when it has no --out") : Beside(outPath, DailyPool.MainFileName));
            // The same set goes to the generator, which skips these answers, and to the validator,
            // which checks the finished pool against them.
            var mainAnswers = MainAnswers(mainPath);
            var words = WordLists.Load(opts.Get("--words") ?? WordLists.DefaultFolder);

            var clock = Stopwatch.StartNew();
            var result = new Generator(words).GenerateDaily(seed, count, mainAnswers);
            var json = result.ToJson();
            clock.Stop();

            var check = Validator.ValidateDaily(json, words, mainAnswers);
            if (!check.Ok)
            {
                stderr.Write(check.Report);
                stderr.WriteLine("error: the generated daily pool breaks rules; nothing written");
                return 1;
            }
            if (outPath is null) stdout.Write(json);
            else WriteFile(outPath, json);
            stderr.WriteLine($"generated {count} daily puzzles (seed {seed}) in {clock.Elapsed.TotalSeconds:0.00} s; " +
                             $"{result.RejectedForAmbiguity} candidate puzzles rejected for ambiguity, " +
                             $"{result.CluesRuledOut} clue-word choices ruled out because another tray letter fits");
            return 0;
        }

        static int Validate(string[] args, TextWriter stdout)
        {
            var opts = Options.Parse(args, ["--main", "--words"], positional: 1);
            var path = opts.Positional[0];
            var words = WordLists.Load(opts.Get("--words") ?? WordLists.DefaultFolder);
            var json = ReadText(path);
            ValidationResult result;
            // The file's content decides which rules apply, not its name. The main level file is
            // read only for a daily pool, so --main has no effect on an ordinary level file.
            if (DailyPool.IsDaily(json))
                result = Validator.ValidateDaily(json, words, MainAnswers(opts.Get("--main") ?? Beside(path, DailyPool.MainFileName)));
            else
                result = Validator.Validate(json, words);
            stdout.Write(result.Report);
            return result.Ok ? 0 : 1;
        }

        /// <summary>
        /// The path is made absolute first so that a bare file name such as "daily.json" resolves
        /// to the current directory instead of to an empty folder name.
        /// </summary>
        static string Beside(string path, string name) =>
            Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".", name);

        /// <summary>The answers of a main level file, which a daily pool may not use.</summary>
        static HashSet<string> MainAnswers(string path)
        {
            var json = ReadText(path);
            // Broken rules do not stop the command as long as some levels can be read; the first
            // problem is quoted only when none can.
            var problems = Quillora.Levels.LevelRules.CheckFile(json, out var levels);
            if (levels.Count == 0)
                throw new ToolException($"{path} is not a level file{(problems.Count > 0 ? $": {problems[0]}" : "")}");
            // Separators are stripped because the generator compares these answers with its own
            // plain words, letter for letter; an answer left with a separator would not match and
            // could be used again.
            return levels.Select(l => Quillora.Levels.LevelRules.StripSeparators(l.Ans)).ToHashSet(StringComparer.Ordinal);
        }

        static string ReadText(string path)
        {
            // File errors become a ToolException so that Run reports them in one line with exit
            // code 2.
            try
            {
                return File.ReadAllText(path, Encoding.UTF8);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                throw new ToolException($"cannot read {path}: {e.Message}");
            }
        }

        static int Definitions(string[] args, TextWriter stderr)
        {
            // One file is the minimum here, and any number beyond it is accepted.
            var opts = Options.Parse(args, ["--out", "--words"], positional: 1, morePositional: true);
            var outPath = opts.Get("--out") ?? throw new UsageException("definitions needs --out FILE");
            var words = WordLists.Load(opts.Get("--words") ?? WordLists.DefaultFolder);
            // The list is built at once because the texts are gone through twice, for the
            // definitions and for the odd senses below; a lazy query would read each file again.
            var jsons = opts.Positional.Select(ReadText).ToList();
            var (text, missing) = DefinitionsFile.Build(jsons, words);
            if (missing.Count > 0)
            {
                // Every missing word is listed before giving up, so one run shows all the gaps.
                foreach (var w in missing) stderr.WriteLine($"no definition for {w}");
                stderr.WriteLine("error: some words have no definition; nothing written");
                return 1;
            }
            WriteFile(outPath, text);
            stderr.WriteLine($"wrote {text.Count(c => c == '\n')} definitions to {outPath}");
            // These lines are notices for a reader to look over: the file is already written and
            // the exit code stays 0. A word found in several level files is reported once.
            foreach (var (w, first) in jsons.SelectMany(j => DefinitionsFile.OddOnlySenses(j, words)).DistinctBy(x => x.Word))
                stderr.WriteLine($"only a {(first.Kind == SenseKind.Instance ? "person or place" : "narrow sense")} for {w}: {first.Text}");
            return 0;
        }

        static int ExtractWordNet(string[] args, TextWriter stdout, TextWriter stderr)
        {
            var opts = Options.Parse(args, ["--out", "--words"], positional: 1);
            var outPath = opts.Get("--out") ?? throw new UsageException("wordnet needs --out FILE");
            // Meanings are left out because this command is what produces them.
            var words = WordLists.Load(opts.Get("--words") ?? WordLists.DefaultFolder, withMeanings: false);
            var wn = WordNet.Load(opts.Positional[0]);
            var extract = WordNetExtract.Build(words, wn);
            WriteFile(outPath, WordLists.FormatMeanings(extract.Rows));
            stderr.WriteLine($"wrote {extract.Rows.Count} meanings to {outPath}");
            // The reports can use stdout because the extract itself goes to the required --out
            // file.
            stdout.Write(extract.RareStemReport());
            stdout.Write(extract.OddOnlyReport());
            return 0;
        }

        static int BuildEditorial(string[] args, TextWriter stderr)
        {
            var opts = Options.Parse(args, ["--out", "--words"], positional: 1);
            var outPath = opts.Get("--out") ?? throw new UsageException("editorial needs --out FILE");
            var folder = opts.Get("--words") ?? WordLists.DefaultFolder;
            // Judging needs only the words and their sizes, so the meanings are not loaded.
            var words = WordLists.Load(folder, withMeanings: false);
            var sources = EditorialLine.ReadSources(folder);
            var text = EditorialLine.Build(words, WordNet.Load(opts.Positional[0]), sources);
            WriteFile(outPath, text);
            // Build ends each excluded word with one line feed, so counting line feeds counts
            // words.
            stderr.WriteLine($"wrote {text.Count(c => c == '\n')} excluded words to {outPath}");
            return 0;
        }

        static void WriteFile(string outPath, string text)
        {
            try
            {
                // Missing folders are created on the way, and an existing file is overwritten. The
                // encoding is UTF-8 without a byte order mark.
                var dir = Path.GetDirectoryName(Path.GetFullPath(outPath));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                File.WriteAllText(outPath, text, new UTF8Encoding(false));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                throw new ToolException($"cannot write {outPath}: {e.Message}");
            }
        }
    }

    /// <summary>
    /// Kept apart from ToolException so that Run can tell when to print the usage.
    /// </summary>
    sealed class UsageException(string message) : Exception(message);

    sealed class Options
    {
        /// <summary>
        /// Keyed by the name with its dashes. A repeated option keeps the last value: "--seed 1
        /// --seed 2" gives 2.
        /// </summary>
        readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
        public List<string> Positional { get; } = [];

        /// <param name="morePositional">Takes <paramref name="positional"/> file arguments or more.</param>
        public static Options Parse(string[] args, string[] known, int positional, bool morePositional = false)
        {
            var o = new Options();
            for (int i = 0; i < args.Length; i++)
            {
                var a = args[i];
                if (a.StartsWith("--", StringComparison.Ordinal))
                {
                    if (!known.Contains(a)) throw new UsageException($"unknown option \"{a}\"");
                    if (i + 1 >= args.Length) throw new UsageException($"{a} needs a value");
                    // The next argument is taken as the value whatever it looks like, which lets
                    // "--seed -5" through; the increment keeps the loop from reading it again as a
                    // positional argument.
                    o.values[a] = args[++i];
                }
                else
                {
                    o.Positional.Add(a);
                }
            }
            // With positional 1 and morePositional, three files pass and none fails. When
            // positional is 0, reaching the throw means at least one argument is there to quote.
            if (o.Positional.Count != positional && !(morePositional && o.Positional.Count > positional))
                throw new UsageException(positional == 0
                    ? $"unexpected argument \"{o.Positional[0]}\""
                    : $"expected {positional} file argument(s), got {o.Positional.Count}");
            return o;
        }

        /// <summary>
        /// Null means the option was not given, which callers turn into a default or a usage error.
        /// </summary>
        public string? Get(string name) => values.GetValueOrDefault(name);

        public int Int(string name, int fallback)
        {
            var v = Get(name);
            if (v is null) return fallback;
            // The invariant culture reads a number the same way on every machine. A value outside
            // the int range, such as 3000000000, gets the same message as text that is no number.
            if (!int.TryParse(v, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n))
                throw new UsageException($"{name} wants a whole number, not \"{v}\"");
            return n;
        }
    }
}
