using BenchmarkDotNet.Running;

// Always in process: a run starts in seconds, and no child project is built beside the sources (that
// build would leave bin/obj folders in the shared tree). A job given in code would override --job, so
// the switch is added to the command line instead.
var inProcess = args.Any(a => a.Equals("--inProcess", StringComparison.OrdinalIgnoreCase) || a == "-i");
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(inProcess ? args : [.. args, "--inProcess"]);
