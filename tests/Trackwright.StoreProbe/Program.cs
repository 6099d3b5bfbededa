using System.Globalization;
using Trackwright.Engine;

// Usage:
//   set   <folder> int|float|string <key> <value>   floats are given as their 8 hex digits of bits
//   get   <folder> int|float|string <key>           prints the value, or "absent"
//   burst <folder>                                  writes burst_0, burst_1, ... and prints each index
//                                                   once its write is committed, until killed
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

    default:
        return Usage();
}

static int Usage()
{
    Console.Error.WriteLine("usage: set <folder> <type> <key> <value> | get <folder> <type> <key> | burst <folder>");
    return 2;
}
