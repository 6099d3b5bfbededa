using Trackwright.Bench;

// Every subcommand prints its result as one JSON line on standard output, last, so scripts can read it.
return BenchCommands.Run(args);
