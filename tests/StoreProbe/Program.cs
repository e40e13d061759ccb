using CartonCafe.Engine;
using CartonCafe.Engine.Storage;

namespace CartonCafe.StoreProbe;

/// <summary>
/// Writes preferences k0, k1, … into the store in the given data folder as fast as it can, printing each index
/// on its own line right after that write returned, until it is killed or has written the given count.
/// The engine tests kill it mid-write and check that every printed key survived.
/// <para>
/// With "events" first it appends events e0, e1, … to an event log instead, in small bursts, and prints each
/// index once the log reports it committed.
/// </para>
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length >= 2 && args[0] == "events") return WriteEvents(args[1]);
        if (args.Length < 1)
        {
            Console.Error.WriteLine("usage: CartonCafe.StoreProbe <data-dir> [count]");
            return 2;
        }
        var count = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : int.MaxValue;
        Log.RemoveConsole();
        Log.AddSink(new StderrSink());

        using var store = PreferenceStores.Open(args[0], ProbeValues.ApplicationId);
        if (store is not SqlitePreferenceStore)
        {
            Console.Error.WriteLine("no file store could be opened");
            return 3;
        }
        var stdout = Console.Out;
        for (var i = 0; i < count; i++)
        {
            var key = "k" + i;
            switch (ProbeValues.For(i))
            {
                case int n: store.SetInt(key, n); break;
                case float f: store.SetFloat(key, f); break;
                case string s: store.SetString(key, s); break;
            }
            stdout.WriteLine(i);
            stdout.Flush();
        }
        return 0;
    }

    private static int WriteEvents(string dataDir)
    {
        Log.RemoveConsole();
        Log.AddSink(new StderrSink());
        using var events = SqliteEventLog.Open(dataDir, ProbeValues.EventLogFile, ProbeValues.ApplicationId);
        if (events is null)
        {
            Console.Error.WriteLine("no event log could be opened");
            return 3;
        }
        var stdout = Console.Out;
        var start = DateTime.UtcNow;
        for (var i = 0; ; i += ProbeValues.EventBurst)
        {
            for (var j = i; j < i + ProbeValues.EventBurst; j++)
                events.Append(start.AddMilliseconds(j), ProbeValues.EventService(j), "e" + j, ProbeValues.EventParameters(j));
            if (!events.Flush(TimeSpan.FromSeconds(30)))
            {
                Console.Error.WriteLine("the event log did not commit in time");
                return 4;
            }
            for (var j = i; j < i + ProbeValues.EventBurst; j++) stdout.WriteLine(j);
            stdout.Flush();
        }
    }

    private sealed class StderrSink : ILogSink
    {
        public void Write(LogLevel level, string message) => Console.Error.WriteLine($"[{level}] {message}");
    }
}
