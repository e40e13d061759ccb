using System.Globalization;

namespace CartonCafe.KillTest;

/// <summary>One stored write a run started: its number in the run, the key and the value (a stored value text).</summary>
public readonly record struct JournalWrite(long Sequence, string Key, string Value);

/// <summary>
/// What a run of the game left in its write journal: the writes it started, those it saw committed, and its notes.
/// A last line without its line end (the run was killed while writing it) is not read.
/// </summary>
public sealed class Journal
{
    public List<JournalWrite> Writes { get; } = new();
    public HashSet<long> Durable { get; } = new();
    public List<string> Notes { get; } = new();

    /// <summary>Lines that are none of the journal's (a fault of the journal itself).</summary>
    public List<string> Unreadable { get; } = new();

    /// <summary>The store the run opened: a file's path, "memory", or null before it said.</summary>
    public string? Store { get; private set; }

    /// <summary>The last moment the run said it was in ("start-up" before it said any).</summary>
    public string Phase { get; private set; } = "start-up";

    /// <summary>The last write was started and not yet reported committed when the run ended.</summary>
    public bool WriteInFlight => Writes.Count > 0 && !Durable.Contains(Writes[^1].Sequence);

    public int DurableCount => Durable.Count;

    public static Journal Parse(string text)
    {
        var journal = new Journal();
        var end = text.LastIndexOf('\n');
        if (end < 0) return journal;
        foreach (var line in text[..end].Split('\n')) journal.Read(line);
        return journal;
    }

    private void Read(string line)
    {
        if (line.Length == 0) return;
        var parts = line.Split(' ');
        switch (parts[0])
        {
            case "w" when parts.Length == 4 && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var seq):
                Writes.Add(new JournalWrite(seq, Uri.UnescapeDataString(parts[2]), parts[3]));
                break;
            case "d" when parts.Length == 2 && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var done):
                if (!Writes.Exists(w => w.Sequence == done)) Unreadable.Add(line);
                Durable.Add(done);
                break;
            case "n" when parts.Length >= 2:
                var note = line[2..];
                Notes.Add(note);
                if (note.StartsWith("store ", StringComparison.Ordinal)) Store = note["store ".Length..];
                else if (note.StartsWith("phase ", StringComparison.Ordinal)) Phase = note["phase ".Length..];
                break;
            default:
                Unreadable.Add(line);
                break;
        }
    }
}
