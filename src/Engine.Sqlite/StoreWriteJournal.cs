using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace CartonCafe.Engine.Storage;

/// <summary>Told by a store about each of its writes: as the write starts, and once it is committed.</summary>
public interface IStoreWriteListener
{
    /// <summary>
    /// The store is about to write <paramref name="value"/> (a <see cref="StoredValueText"/>) under
    /// <paramref name="key"/>; <see cref="StoredValueText.AllKeys"/> with <see cref="StoredValueText.Absent"/> is a
    /// wipe of every key. <paramref name="sequence"/> counts the store's writes from 1.
    /// </summary>
    void Writing(long sequence, string key, string value);

    /// <summary>Write <paramref name="sequence"/> is committed: it survives the process being killed from now on.</summary>
    void Durable(long sequence);
}

/// <summary>
/// A stored value as one short word, the same for the value a store writes and the value read back from its file:
/// "i:&lt;int&gt;", "f:&lt;the float's 32 bits in hex&gt;", "s:&lt;UTF-8 length&gt;:&lt;first 16 hex digits of its
/// SHA-256&gt;" (a text is compared, never shown), "-" for no value.
/// </summary>
public static class StoredValueText
{
    /// <summary>The key of a write that wipes every key.</summary>
    public const string AllKeys = "*";

    /// <summary>No value under the key.</summary>
    public const string Absent = "-";

    public static string Int(int value) => "i:" + value.ToString(CultureInfo.InvariantCulture);

    public static string Float(float value) =>
        "f:" + BitConverter.SingleToInt32Bits(value).ToString("x8", CultureInfo.InvariantCulture);

    public static string Text(string value)
    {
        var bytes = Encoding.UTF8.GetBytes(value);
        var hash = SHA256.HashData(bytes);
        return "s:" + bytes.Length.ToString(CultureInfo.InvariantCulture) + ":" + Convert.ToHexStringLower(hash, 0, 8);
    }
}

/// <summary>
/// A journal of a run's stored writes, one line each, for a tool that kills the game and then checks its store:
/// "w &lt;sequence&gt; &lt;key, URI-escaped&gt; &lt;value&gt;" as a write starts, "d &lt;sequence&gt;" once it is
/// committed, and "n &lt;text&gt;" for a note of the run's own (the scene it is in, say). Every line reaches the file
/// in one unbuffered write, so a process killed at any moment leaves whole lines behind and at most one cut-off
/// last line (without its line end), which a reader ignores.
/// </summary>
public sealed class StoreWriteJournal : IStoreWriteListener, IDisposable
{
    private readonly object _gate = new();
    private readonly FileStream _file;
    private bool _failed;

    private StoreWriteJournal(FileStream file) => _file = file;

    /// <summary>Starts a journal at <paramref name="path"/>, replacing any file there.</summary>
    /// <exception cref="IOException">The file cannot be made.</exception>
    /// <exception cref="UnauthorizedAccessException">The file cannot be made.</exception>
    public static StoreWriteJournal Create(string path)
    {
        var full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
        return new StoreWriteJournal(new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0));
    }

    public void Writing(long sequence, string key, string value) =>
        Line("w " + sequence.ToString(CultureInfo.InvariantCulture) + " " + Uri.EscapeDataString(key) + " " + value);

    public void Durable(long sequence) => Line("d " + sequence.ToString(CultureInfo.InvariantCulture));

    /// <summary>A note of the run's own; line ends in it become spaces.</summary>
    public void Note(string text) => Line("n " + text.ReplaceLineEndings(" "));

    private void Line(string line)
    {
        var bytes = Encoding.UTF8.GetBytes(line + "\n");
        lock (_gate)
        {
            if (_failed) return;
            try
            {
                _file.Write(bytes);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // The journal serves a check from outside; the game plays on without it.
                _failed = true;
                Log.Error($"Write journal: could not write to {_file.Name}: {e.Message}; no more lines are kept");
            }
        }
    }

    public void Dispose()
    {
        lock (_gate) _file.Dispose();
    }
}
