/*
 * Runs one key script twice and compares what comes out. ExpectedSounds feeds the script to a
 * headless game and lists the clips each step plays; Record then sends the same keys to the real
 * game through XInput while a reader thread collects the sink's samples. Analyse looks for each
 * listed clip near its key press and subtracts it from a copy of the take before looking for the
 * next. The step's index in Script ties the expected lists and press times together, and one
 * Stopwatch times both keys and audio, so sample positions and presses can be compared.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Quillora.Director;
using Quillora.Engine;
using Quillora.Levels;
using Quillora.Screens;

namespace Quillora.Bench;

/// <summary>
/// The real game heard through a PulseAudio sink: level 1 played by X input while the sink's monitor
/// is recorded, then every sound the headless game says an action plays is found in the recording.
/// Per sound: click-to-sound latency (the input's send to the clip's first sample at the sink), its
/// level against its weight, what is left after the clip is taken out (a click, gap or cut-off
/// shows here), and the steps at its start and end; for the whole take the peak and any clipping.
/// Run by bench/sound.sh, which starts the sink.
/// </summary>
internal static partial class SoundBench
{
    private const string Usage = "usage: sound [--game DLL] [--sink NAME] [--keep FILE.raw]   (bench/sound.sh starts the sink and runs this under xvfb-run)";
    /// <summary>
    /// Samples a second, for the recorder and for all the sample arithmetic. ReadWav does not
    /// resample, so the clips must be at this rate too.
    /// </summary>
    private const int Rate = 44100;
    private static readonly CultureInfo Ci = CultureInfo.InvariantCulture;

    // Level 1 by keys. Each step waits long enough for its sounds to die before the next. Keys joined
    // by '+' go at once, by ',' one after another 2 ms apart (the headless game has them in one frame).
    private static readonly (string Name, string Keys, float Settle)[] Script =
    [
        ("play", "Return", 1.6f),
        ("letter", "r", 0.8f),
        ("missing letter", "z", 0.8f),
        ("letter out", "BackSpace", 0.8f),
        ("letter again", "r", 0.8f),
        ("two letters, one frame", "e+a", 0.8f),
        ("dialog in", "F1", 1.0f),
        ("dialog out", "Escape", 1.0f),
        ("letter out", "BackSpace", 0.8f),
        ("letter out", "BackSpace", 0.8f),
        // Faster than a frame or the mixer's period: heard as one click at its own level, not stacked.
        ("three letters 2 ms apart", "e,a,d", 0.8f),
        ("last letter, win", "y", 4.5f),
        ("continue", "Return", 1.5f),
    ];

    /// <summary>
    /// Frame counts from the frame that takes the keys, which is 0, at 60 frames a second.
    /// </summary>
    private sealed record Expected(string Clip, float Weight, int Frame);

    /// <summary>
    /// Returns 2 for bad arguments, no display or no game build, 1 when the take fails or a check
    /// does not pass, and 0 otherwise.
    /// </summary>
    public static int Run(string[] args)
    {
        string? game = null, keep = null;
        var sink = Environment.GetEnvironmentVariable("QUILLORA_SINK") ?? "quillora_sink";
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard needs a value after the option, so a trailing "--game" falls through
                // to the default case and prints the usage.
                case "--game" when i + 1 < args.Length: game = args[++i]; break;
                case "--sink" when i + 1 < args.Length: sink = args[++i]; break;
                case "--keep" when i + 1 < args.Length: keep = args[++i]; break;
                default: Console.Error.WriteLine(Usage); return 2;
            }
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) { Console.Error.WriteLine("No DISPLAY: " + Usage); return 2; }
        game ??= Path.Combine(FindRepoRoot() ?? ".", "src", "Quillora", "bin", "Release", "net10.0", "Quillora.dll");
        if (!File.Exists(game)) { Console.Error.WriteLine($"Missing {game}: build first with dotnet build -c Release Quillora.sln"); return 2; }
        // The reference clips come from beside the game's own DLL, so with --game they are the
        // ones that build plays. They are keyed by file name without extension, the name
        // Expected.Clip must match.
        var soundDir = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(game))!, "resources", "Sounds");
        var clips = new Dictionary<string, float[]>();
        foreach (var file in Directory.GetFiles(soundDir, "*.wav")) clips[Path.GetFileNameWithoutExtension(file)] = ReadWav(file);

        var expected = ExpectedSounds();
        var take = Record(game, sink, out var actionTimes, out var origin);
        if (take == null) return 1;
        // Written before the analysis, as bare 32-bit float mono samples with no header, so a take
        // that fails its checks is still kept.
        if (keep != null) File.WriteAllBytes(keep, MemoryMarshal.AsBytes(take.AsSpan()).ToArray());
        Console.WriteLine(string.Create(Ci, $"recorded {take.Length / (double)Rate:F1} s at {Rate} Hz from {sink}.monitor; game {game}"));
        return Analyse(take, origin, actionTimes, expected, clips);
    }

    /// <summary>The same keys on the headless game: which clips each action plays, at which frame after it.</summary>
    private static List<Expected>[] ExpectedSounds()
    {
        // The same size as the --size given to the real game in Record.
        var host = new HeadlessHost(540, 960);
        host.Platform.Random.Seed(12345);
        host.Platform.Log.ToStandardError = false;
        GameConfig.Of(host.Engine).Load();
        StartScene.Build(host.Engine);
        host.RunSeconds(1);
        var result = new List<Expected>[Script.Length];
        for (var a = 0; a < Script.Length; a++)
        {
            var list = result[a] = new List<Expected>();
            var played = host.Audio.Played;
            // Starting from the current count leaves out sounds from the opening second and from
            // earlier steps.
            var seen = played.Count;
            // Note captures this variable, so the loop below moves the frame number it records.
            var frame = 0;
            void Note()
            {
                // The same clip twice in one frame is heard once, at the louder weight.
                for (; seen < played.Count; seen++)
                {
                    var (clip, weight) = played[seen];
                    var twin = list.FindIndex(e => e.Clip == clip && e.Frame == frame);
                    if (twin < 0) list.Add(new Expected(clip, weight, frame));
                    else if (weight > list[twin].Weight) list[twin] = list[twin] with { Weight = weight };
                }
            }
            // Both separators are treated alike here: "e,a,d" types all three letters before a
            // single frame runs.
            foreach (var key in Script[a].Keys.Split('+', ','))
            {
                // Single letters go in as typed characters, named keys as key presses. A new named
                // key in Script needs a case both here and in the release below, or it becomes
                // Key.None.
                if (key.Length == 1) host.Engine.Input.AddTypedChar(key[0]);
                else host.Engine.Input.SetKeyPressed(key switch { "Return" => Key.Enter, "BackSpace" => Key.Backspace, "Escape" => Key.Escape, "F1" => Key.F1, _ => Key.None });
            }
            // Frame 0 runs between press and release, so the game sees a named key down for one
            // frame.
            host.Engine.Frame(host.Step);
            Note();
            foreach (var key in Script[a].Keys.Split('+', ','))
                if (key.Length > 1) host.Engine.Input.SetKeyReleased(key switch { "Return" => Key.Enter, "BackSpace" => Key.Backspace, "Escape" => Key.Escape, "F1" => Key.F1, _ => Key.None });
            // Covers the rest of the step's wait: a Settle of 1.5 s gives frames 1 to 89, 90 with
            // frame 0.
            for (frame = 1; frame < Script[a].Settle * 60; frame++)
            {
                host.Engine.Frame(host.Step);
                Note();
            }
        }
        return result;
    }

    /// <summary>
    /// Returns the mono samples, or null after printing why there is no usable take. actionTimes
    /// holds each press in seconds on the local clock, and origin is the time of sample 0 on that
    /// same clock.
    /// </summary>
    private static float[]? Record(string game, string sink, out double[] actionTimes, out double origin)
    {
        actionTimes = new double[Script.Length];
        origin = double.MaxValue;
        var clock = Stopwatch.StartNew();
        // Recording starts before the game does, so every press falls inside the take. The short
        // latency asked for keeps reads small and their arrival times close to the sound.
        var rec = Process.Start(new ProcessStartInfo("parec",
            $"-d {sink}.monitor --format=float32le --rate={Rate} --channels=1 --latency-msec=2 --raw")
        { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false })!;
        var samples = new List<float>(Rate * 40);
        var originLock = new object();
        // The smallest estimate of when sample 0 was made: a read that brings the total to 220500
        // samples at 5.010 s says 0.010 s, and a later one saying 0.008 s replaces it.
        var bestOrigin = double.MaxValue;
        var reader = new Thread(() =>
        {
            var stream = rec.StandardOutput.BaseStream;
            var buffer = new byte[4096];
            // Bytes of a sample split between two reads. From 4094 bytes, 1023 samples are taken
            // and the last 2 bytes move to the front, where the next read continues after them.
            var carry = 0;
            long frames = 0;
            int n;
            while ((n = stream.Read(buffer, carry, buffer.Length - carry)) > 0)
            {
                // Taken straight after the read, so the time spent converting samples does not
                // count as delay.
                var now = clock.Elapsed.TotalSeconds;
                n += carry;
                var whole = n / 4;
                for (var i = 0; i < whole; i++) samples.Add(BitConverter.ToSingle(buffer, i * 4));
                frames += whole;
                carry = n - whole * 4;
                Array.Copy(buffer, whole * 4, buffer, 0, carry);
                // A sample reaches us no sooner than the sink made it; the least-delayed read fixes the clock.
                lock (originLock) bestOrigin = Math.Min(bestOrigin, now - frames / (double)Rate);
            }
        }) { IsBackground = true };
        reader.Start();

        // A fresh, empty data folder for this run, deleted in the finally block once the game has
        // stopped.
        var data = Directory.CreateTempSubdirectory("quillora-sound").FullName;
        var gameProcess = Process.Start(new ProcessStartInfo("dotnet", $"\"{game}\" --offline --data-dir \"{data}\" --size 540x960")
        { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false })!;
        // Both pipes are drained while the game runs; a full one would block its writes and stall
        // it.
        var gameOut = gameProcess.StandardOutput.ReadToEndAsync();
        var gameErr = gameProcess.StandardError.ReadToEndAsync();
        try
        {
            using var x = new XInput();
            if (!WaitForWindow(gameProcess)) { Console.Error.WriteLine("The game's window did not come up: " + gameErr.Result); return null; }
            Thread.Sleep(2500);
            for (var a = 0; a < Script.Length; a++)
            {
                actionTimes[a] = x.Press(Script[a].Keys, clock);
                // The same wait that ExpectedSounds turns into frames, which keeps the real game
                // and the headless one on the same step.
                Thread.Sleep(TimeSpan.FromSeconds(Script[a].Settle));
            }
            if (gameProcess.HasExited) { Console.Error.WriteLine("The game stopped: " + gameOut.Result + gameErr.Result); return null; }
        }
        finally
        {
            if (!gameProcess.HasExited) gameProcess.Kill(entireProcessTree: true);
            gameProcess.WaitForExit(10_000);
            // Killing the recorder closes its output, so the reader's Read returns 0 and its loop
            // ends. The Join then lets it add its last samples before the list is copied.
            rec.Kill();
            rec.WaitForExit(5000);
            reader.Join(5000);
            Directory.Delete(data, recursive: true);
        }
        var log = (gameOut.Result + gameErr.Result).Trim();
        // The headless run always lists sounds, so a game that reports it has no audio would
        // otherwise show up as every clip missing.
        if (log.Contains("without sound", StringComparison.Ordinal)) { Console.Error.WriteLine("The game found no audio device: " + log); return null; }
        lock (originLock) origin = bestOrigin;
        lock (samples) return samples.ToArray();
    }

    /// <summary>
    /// Polls about every 200 ms for up to 30 s, and gives up early if the game exits. The window
    /// also gets the focus, because the fake key events go to whichever window has it.
    /// </summary>
    private static bool WaitForWindow(Process game)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < until && !game.HasExited)
        {
            var find = Process.Start(new ProcessStartInfo("xdotool", "search --name Quillora") { RedirectStandardOutput = true, UseShellExecute = false })!;
            var id = find.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            find.WaitForExit();
            if (id != null)
            {
                Process.Start("xdotool", $"windowfocus --sync {id}")!.WaitForExit();
                return true;
            }
            Thread.Sleep(200);
        }
        return false;
    }

    /// <summary>
    /// Prints a line for each expected sound and a summary, and returns the exit code. Clips are
    /// taken out of residual as they are found, so a loud one does not hide or imitate the next;
    /// take itself stays untouched for the peak and edge figures.
    /// </summary>
    private static int Analyse(float[] take, double origin, double[] actionTimes, List<Expected>[] expected, Dictionary<string, float[]> clips)
    {
        var residual = (float[])take.Clone();
        var latencies = new List<double>();
        var worstResidual = double.NegativeInfinity;
        var missing = 0;
        for (var a = 0; a < Script.Length; a++)
        {
            // The press as a sample index: a press at 12.5 s with origin 0.5 s is 12 s into the
            // take, sample 529200.
            var at = (int)Math.Round((actionTimes[a] - origin) * Rate);
            if (expected[a].Count == 0) { Console.WriteLine($"{Script[a].Name,-24} (no sound)"); continue; }
            // Where the action's first heard clip starts, or -1 until one is heard. Later clips
            // are searched for within 100 ms of this point plus 735 samples for each frame.
            var firstLag = -1;
            foreach (var e in expected[a])
            {
                var clip = clips[e.Clip];
                // Where it should be: the first sound within 400 ms of the press, a later one near its frame.
                int from, to;
                if (firstLag < 0) { from = at - Rate / 100; to = at + Rate * 4 / 10; }
                else { var mid = firstLag + e.Frame * Rate / 60; from = mid - Rate / 10; to = mid + Rate / 10; }
                // The range is clamped so the whole clip fits inside the take, which BestLag and
                // Gain rely on. An empty range yields -1, and the sound counts as missing.
                var lag = BestLag(residual, clip, Math.Max(0, from), Math.Min(take.Length - clip.Length, to));
                var gain = lag < 0 ? 0 : Gain(residual, clip, lag);
                var line = $"{Script[a].Name,-24} {e.Clip,-10} weight {e.Weight.ToString("F2", Ci)} frame {e.Frame,3}";
                // A match weaker than a tenth of its weight counts as unheard: for weight 0.5 that
                // is a gain below 0.05. Nothing is subtracted then, and firstLag stays as it was.
                if (lag < 0 || gain < e.Weight * 0.1)
                {
                    missing++;
                    Console.WriteLine(line + "  NOT HEARD");
                    continue;
                }
                for (var i = 0; i < clip.Length; i++) residual[lag + i] -= (float)(gain * clip[i]);
                // Silence at the head of the clip is not latency. With the press at sample 529200,
                // an onset at 530523 is 1323 samples later, which is 30 ms.
                var onset = lag + FirstAudible(clip);
                var latency = ((double)onset / Rate + origin - actionTimes[a]) * 1000;
                if (firstLag < 0) { firstLag = lag; latencies.Add(latency); }
                // Energy goes with the square of amplitude, hence gain twice. A ratio of 0.01
                // prints as -20 dB, and the 1e-12 floor keeps the logarithm finite at -120 dB. An
                // overlapping clip not yet subtracted counts as left over.
                var left = Energy(residual, lag, clip.Length) / (gain * gain * Energy(clip, 0, clip.Length));
                var leftDb = 10 * Math.Log10(Math.Max(left, 1e-12));
                worstResidual = Math.Max(worstResidual, leftDb);
                // The edge steps are read from the untouched take around the clip's start and end,
                // and set against the clip's own steps scaled by the same gain.
                Console.WriteLine(line + string.Create(Ci,
                    $"  latency-ms {latency,6:F1}  level {20 * Math.Log10(gain),6:F1} dB, {20 * Math.Log10(gain / e.Weight),5:F1} dB past its weight  left-after-clip {leftDb,6:F1} dB  edge steps {Step(take, lag - 32, 96):F4}/{Step(take, lag + clip.Length - 64, 128):F4} (the clip's own {gain * Step(clip, 0, 64):F4}/{gain * Step(clip, clip.Length - 64, 64):F4})"));
            }
        }
        var peak = take.Max(MathF.Abs);
        var clipped = take.Count(s => MathF.Abs(s) >= 0.999f);
        latencies.Sort();
        // For an even count this is the upper of the two middle values: of four latencies, the
        // third.
        if (latencies.Count > 0) Console.WriteLine(string.Create(Ci, $"latency-ms median {latencies[latencies.Count / 2]:F1} min {latencies[0]:F1} max {latencies[^1]:F1} over {latencies.Count} actions"));
        Console.WriteLine(string.Create(Ci, $"mix peak {20 * Math.Log10(peak):F2} dBFS, samples at full scale {clipped}, worst left-after-clip {worstResidual:F1} dB, residual peak {20 * Math.Log10(residual.Max(MathF.Abs)):F1} dBFS"));
        Console.WriteLine($"sounds not heard {missing}");
        // A clip alone peaks at -3 dBFS; a mix above that has sounds stacked on one another.
        var peakDb = 20 * Math.Log10(peak);
        if (peakDb > -3) Console.WriteLine(string.Create(Ci, $"the mix peaks above -3 dBFS ({peakDb:F2})"));
        // Only missing sounds, full-scale samples and the peak decide the result; latency and
        // left-after-clip are printed but fail nothing.
        return missing == 0 && clipped == 0 && peakDb <= -3 ? 0 : 1;
    }

    /// <summary>
    /// Slides the clip along x and returns the lag with the highest normalised correlation, the
    /// earliest on a tie, or -1 if none exceeds 0.5. The caller must keep from at 0 or above and
    /// leave room for the clip after to.
    /// </summary>
    private static int BestLag(float[] x, float[] clip, int from, int to)
    {
        // The clip's first 60 ms are enough to place it to the sample.
        var n = Math.Min(clip.Length, Rate * 6 / 100);
        double clipEnergy = Energy(clip, 0, n), best = 0;
        var bestLag = -1;
        for (var lag = from; lag <= to; lag++)
        {
            double dot = 0, e = 0;
            for (var i = 0; i < n; i++) { dot += x[lag + i] * clip[i]; e += x[lag + i] * x[lag + i]; }
            // A stretch of pure silence has no energy and would divide by zero.
            if (e <= 0) continue;
            // Dividing by both energies takes loudness out: an exact copy scores 1 at any volume,
            // so a quiet clip is placed as surely as a loud one.
            var score = dot / Math.Sqrt(e * clipEnergy);
            if (score > best) { best = score; bestLag = lag; }
        }
        return best > 0.5 ? bestLag : -1;
    }

    /// <summary>
    /// The least-squares scale of the clip in x at this lag: if x holds the clip at half volume and
    /// nothing else, the result is 0.5. The whole clip must fit in x from lag on.
    /// </summary>
    private static double Gain(float[] x, float[] clip, int lag)
    {
        double dot = 0, e = 0;
        for (var i = 0; i < clip.Length; i++) { dot += x[lag + i] * clip[i]; e += clip[i] * clip[i]; }
        return dot / e;
    }

    /// <summary>
    /// Sum of squares over the stretch, cut to the array's bounds, so a stretch reaching past an
    /// end simply counts fewer samples.
    /// </summary>
    private static double Energy(float[] x, int from, int n)
    {
        double e = 0;
        for (var i = Math.Max(0, from); i < Math.Min(x.Length, from + n); i++) e += x[i] * x[i];
        return e;
    }

    /// <summary>The largest sample-to-sample jump in a stretch: a click is one far above the clip's own.</summary>
    private static double Step(float[] x, int from, int n)
    {
        double most = 0;
        for (var i = Math.Max(1, from); i < Math.Min(x.Length, from + n); i++) most = Math.Max(most, Math.Abs(x[i] - x[i - 1]));
        return most;
    }

    /// <summary>
    /// The index of the first sample above 0.001 of full scale (-60 dB), or 0 if the clip never
    /// gets that loud.
    /// </summary>
    private static int FirstAudible(float[] clip)
    {
        for (var i = 0; i < clip.Length; i++) if (Math.Abs(clip[i]) > 0.001f) return i;
        return 0;
    }

    /// <summary>
    /// Walks the WAV's chunks to "data" and scales its samples to the range -1 to 1. The format
    /// chunk is skipped unread, so files must be 16-bit mono PCM at Rate.
    /// </summary>
    private static float[] ReadWav(string path)
    {
        var bytes = File.ReadAllBytes(path);
        for (var i = 12; i + 8 <= bytes.Length;)
        {
            var size = BitConverter.ToInt32(bytes, i + 4);
            if (bytes[i] == 'd' && bytes[i + 1] == 'a' && bytes[i + 2] == 't' && bytes[i + 3] == 'a')
            {
                // The stated size is capped at what the file really holds; two bytes make a
                // sample, so 1000 bytes give 500.
                var pcm = new float[Math.Min(size, bytes.Length - i - 8) / 2];
                for (var k = 0; k < pcm.Length; k++) pcm[k] = BitConverter.ToInt16(bytes, i + 8 + k * 2) / 32768f;
                return pcm;
            }
            // Chunks are padded to an even length: one of 5 bytes takes 8 for its header, 5 and 1
            // of padding, 14 in all.
            i += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"{path} has no data chunk");
    }

    /// <summary>
    /// Climbs from the bench's own binaries to the first folder holding the solution file; on null,
    /// Run falls back to the current directory.
    /// </summary>
    private static string? FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quillora.sln"))) return dir.FullName;
        return null;
    }

    /// <summary>X input sent straight through XTest, so its time is known to the millisecond (a process per key is not).</summary>
    private sealed partial class XInput : IDisposable
    {
        /// <summary>
        /// A null name opens the display named by DISPLAY, which Run has already checked is set.
        /// This object owns the connection until Dispose.
        /// </summary>
        private readonly nint _display = XOpenDisplay(0);

        /// <summary>
        /// Presses (and releases) keys joined by '+' all at once, or by ',' each 2 ms after the last;
        /// the time the server had the first.
        /// </summary>
        public double Press(string keys, Stopwatch clock)
        {
            // One comma puts the whole string in the spaced mode, even if it also has a '+'.
            var apart = keys.Contains(',', StringComparison.Ordinal);
            // XTest takes keycodes, so each key name is turned into a keysym and then into the
            // keycode the server's current layout has for it.
            var codes = keys.Split('+', ',').Select(k => XKeysymToKeycode(_display, XStringToKeysym(k))).ToArray();
            var sent = 0.0;
            for (var i = 0; i < codes.Length; i++)
            {
                _ = XTestFakeKeyEvent(_display, codes[i], 1, 0);
                // Joined keys wait in Xlib's buffer until the last one, so a single XSync delivers
                // them together.
                if (!apart && i < codes.Length - 1) continue;
                // XSync returns only once the server has handled the requests, so the clock read
                // after it marks the key's arrival. The 0 keeps queued events.
                _ = XSync(_display, 0);
                var now = clock.Elapsed.TotalSeconds;
                if (i == 0 || !apart) sent = now;
                // Spun, not slept: a sleep this short overshoots by a millisecond or more.
                while (apart && i < codes.Length - 1 && clock.Elapsed.TotalSeconds - now < 0.002) Thread.SpinWait(20);
            }
            // The keys stay down for about 60 ms, between three and four frames at 60 a second,
            // before they are released. The time returned was taken before this wait.
            Thread.Sleep(60);
            foreach (var c in codes) _ = XTestFakeKeyEvent(_display, c, 0, 0);
            _ = XSync(_display, 0);
            return sent;
        }

        public void Dispose() => _ = XCloseDisplay(_display);

        [LibraryImport("libX11.so.6")] private static partial nint XOpenDisplay(nint name);
        [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(nint display);
        [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)] private static partial nuint XStringToKeysym(string name);
        [LibraryImport("libX11.so.6")] private static partial byte XKeysymToKeycode(nint display, nuint keysym);
        [LibraryImport("libX11.so.6")] private static partial int XSync(nint display, int discard);
        [LibraryImport("libXtst.so.6")] private static partial int XTestFakeKeyEvent(nint display, uint keycode, int isPress, nuint delay);
    }
}
