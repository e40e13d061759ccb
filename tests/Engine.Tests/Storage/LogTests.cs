namespace CartonCafe.Engine.Tests.Storage;

public sealed class LogTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    /// <summary>A message of the given length: a marker of this test, "x"s, then <paramref name="tail"/>.</summary>
    private static string Message(string marker, int length, string tail = "") =>
        marker + new string('x', length - marker.Length - tail.Length) + tail;

    [Theory]
    [InlineData(100, false)]
    [InlineData(Log.MaxMessageLength, false)]
    [InlineData(Log.MaxMessageLength + 1, true)]
    [InlineData(50 * 1024 * 1024, true)] // a 50 MB value quoted in a warning
    public void A_long_message_is_cut_with_a_note_of_its_length_in_every_sink(int length, bool cut)
    {
        var marker = $"<{Guid.NewGuid():N}>";
        var message = Message(marker, length);
        using (var file = new FileLogSink(FileLogSink.PathIn(_dir.Path)))
        {
            Log.AddSink(file);
            try { Log.Warning(message); }
            finally { Log.RemoveSink(file); }
        }

        var line = Assert.Single(_log.Mentioning(marker)).Message;
        if (cut)
        {
            Assert.StartsWith(message[..Log.MaxMessageLength], line);
            Assert.EndsWith($"… [cut: the message is {length} characters long]", line);
            Assert.True(line.Length < Log.MaxMessageLength + 100, $"{line.Length} characters");
        }
        else Assert.Equal(message, line);
        // Other tests' lines may be in the file too: every one of them is short.
        var written = File.ReadAllLines(FileLogSink.PathIn(_dir.Path));
        Assert.Contains(written, l => l.Contains(marker, StringComparison.Ordinal));
        Assert.All(written, l => Assert.True(l.Length < Log.MaxMessageLength + 200, $"a line of {l.Length} characters"));
    }

    [Fact]
    public void A_cut_never_splits_a_character_in_two()
    {
        var marker = $"<{Guid.NewGuid():N}>";
        // "☕" would do, but an emoji outside the basic plane is two UTF-16 units: the cut falls between them.
        var message = Message(marker, Log.MaxMessageLength + 1, "🍰🍰");
        Assert.True(char.IsHighSurrogate(message[Log.MaxMessageLength - 1]));

        Log.Info(message);

        var line = Assert.Single(_log.Mentioning(marker)).Message;
        var kept = line.IndexOf('…');
        Assert.Equal(Log.MaxMessageLength - 1, kept); // the whole character is left out, not half of it
        Assert.False(char.IsHighSurrogate(line[kept - 1]));
    }
}
