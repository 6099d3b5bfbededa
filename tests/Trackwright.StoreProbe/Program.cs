using System.Diagnostics;
using System.Globalization;
using Trackwright;
using Trackwright.Engine;

// Usage:
//   set   <folder> int|float|string <key> <value>   floats are given as their 8 hex digits of bits
//   get   <folder> int|float|string <key>           prints the value, or "absent"
//   burst <folder>                                  writes burst_0, burst_1, ... and prints each index
//                                                   once its write is committed, until killed
//   roundtrip <folder> <key> <value>                stores a string and prints what a read gives back
//   firststart <folder> [us]                        runs the game's first-start writes (the default
//                                                   bindings) and prints "done" and how many
//                                                   microseconds they took; killed that many us in when given
// Anything the store logs goes to stderr, so a test can tell a clean run from a faulty one.

var log = new Log();
var logged = new MemoryLogSink();
log.AddSink(logged);
log.AddSink(new ConsoleLogSink());

if (args.Length < 2) return Usage();
string command = args[0];
using var store = new SettingsStore(args[1], log);

switch (command)
{
    case "set" when args.Length == 5:
        switch (args[2])
        {
            case "int": store.SetInt(args[3], int.Parse(args[4], CultureInfo.InvariantCulture)); break;
            case "float": store.SetFloat(args[3], BitConverter.Int32BitsToSingle(int.Parse(args[4], NumberStyles.HexNumber, CultureInfo.InvariantCulture))); break;
            case "string": store.SetString(args[3], args[4]); break;
            default: return Usage();
        }
        return logged.Lines.Count == 0 ? 0 : 1;

    case "get" when args.Length == 4:
        if (!store.HasKey(args[3])) { Console.WriteLine("absent"); return 0; }
        switch (args[2])
        {
            case "int": Console.WriteLine(store.GetInt(args[3]).ToString(CultureInfo.InvariantCulture)); break;
            case "float": Console.WriteLine(BitConverter.SingleToInt32Bits(store.GetFloat(args[3])).ToString("X8", CultureInfo.InvariantCulture)); break;
            case "string": Console.WriteLine(store.GetString(args[3])); break;
            default: return Usage();
        }
        return 0;

    case "burst" when args.Length == 2:
        // Bounded so a probe whose test died cannot fill the disk; the test kills it long before.
        for (int i = 0; i < 1_000_000; i++)
        {
            store.SetInt("burst_" + i.ToString(CultureInfo.InvariantCulture), i);
            if (logged.Lines.Count > 0) return 1;
            Console.Out.WriteLine(i.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
        return 0;

    case "roundtrip" when args.Length == 4:
        store.SetString(args[2], args[3]);
        Console.WriteLine(store.GetString(args[2]));
        return 0;

    case "firststart" when args.Length is 2 or 3:
        // With a delay the probe kills itself (SIGKILL, no clean-up) that many microseconds into the writes:
        // a timer inside the process lands far more precisely than a kill sent from outside.
        if (args.Length == 3) KillSelfAfter(double.Parse(args[2], CultureInfo.InvariantCulture));
        var writing = Stopwatch.StartNew();
        DefaultBindings.WriteMissing(store, null);
        if (logged.Lines.Count > 0) return 1;
        Console.Out.WriteLine("done " + (writing.Elapsed.TotalMilliseconds * 1000).ToString("F0", CultureInfo.InvariantCulture));
        return 0;

    default:
        return Usage();
}

static void KillSelfAfter(double microseconds)
{
    var clock = Stopwatch.StartNew();
    var killer = new Thread(() =>
    {
        while (clock.Elapsed.TotalMilliseconds * 1000 < microseconds) Thread.SpinWait(20);
        Process.GetCurrentProcess().Kill();
    }) { IsBackground = true };
    killer.Start();
}

static int Usage()
{
    Console.Error.WriteLine("usage: set <folder> <type> <key> <value> | get <folder> <type> <key> | burst <folder> | roundtrip <folder> <key> <value> | firststart <folder> [microseconds]");
    return 2;
}
