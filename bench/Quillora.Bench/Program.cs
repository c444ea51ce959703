/*
 * Picks a bench by the first argument: six exact words go to runners of their own, whose result
 * becomes the exit code, and anything else goes unchanged to BenchmarkDotNet's switcher.
 */
using BenchmarkDotNet.Running;
using Quillora.Bench;

if (args.Length > 0 && args[0] == "window") return WindowBench.Run(args[1..]);
if (args.Length > 0 && args[0] == "loading") return LoadingBench.Run(args[1..]);
if (args.Length > 0 && args[0] == "motion") return MotionBench.Run(args[1..]);
if (args.Length > 0 && args[0] == "sound") return SoundBench.Run(args[1..]);
if (args.Length > 0 && args[0] == "alloc-probe") return AllocProbe.Run();
if (args.Length > 0 && args[0] == "compare-shots") return CompareShots.Run(args[1..]);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
