using Microsoft.Data.Sqlite;

namespace CartonCafe.Engine.Storage;

/// <summary>
/// Looks into a store's file from outside the game: SQLite's full integrity check, and the preferences it holds as
/// <see cref="StoredValueText"/>, read by the same rules as <see cref="SqlitePreferenceStore"/> reads them at open.
/// Opening the file recovers a journal left by a killed process, as the game's own open would: check a copy when
/// the file itself must stay as it was found.
/// </summary>
public static class StoreFileCheck
{
    /// <summary>"ok", or what SQLite's <c>PRAGMA integrity_check</c> (or the open) found wrong.</summary>
    public static string Integrity(string path)
    {
        try
        {
            using var c = Open(path);
            using var q = c.CreateCommand();
            q.CommandText = "PRAGMA integrity_check";
            using var r = q.ExecuteReader();
            var lines = new List<string>();
            while (r.Read()) lines.Add(r.IsDBNull(0) ? "" : r.GetString(0));
            return lines is ["ok"] ? "ok" : string.Join("; ", lines);
        }
        catch (SqliteException e)
        {
            return $"{e.Message.TrimEnd('.')} [code {e.SqliteErrorCode}]";
        }
    }

    /// <summary>
    /// Every readable preference in the store file at <paramref name="path"/>, key to value text; none in a file whose
    /// table was never made (a store killed while being created is still empty, and the game starts it afresh).
    /// </summary>
    /// <exception cref="SqliteException">The file is not a readable store.</exception>
    public static Dictionary<string, string> PreferenceValues(string path)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        using var c = Open(path);
        using (var t = c.CreateCommand())
        {
            t.CommandText = "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = 'prefs'";
            if (Convert.ToInt64(t.ExecuteScalar()) == 0) return values;
        }
        using var q = c.CreateCommand();
        q.CommandText = "SELECT key, kind, value FROM prefs";
        using var r = q.ExecuteReader();
        while (r.Read())
        {
            if (r.IsDBNull(0) || r.IsDBNull(1) || r.IsDBNull(2)) continue;
            var key = r.GetString(0);
            var kind = r.GetInt64(1);
            var type = r.GetFieldType(2);
            if (kind == SqlitePreferenceStore.KindInt && type == typeof(long) && r.GetInt64(2) is var l && l is >= int.MinValue and <= int.MaxValue)
                values[key] = StoredValueText.Int((int)l);
            else if (kind == SqlitePreferenceStore.KindFloat && type == typeof(long) && r.GetInt64(2) is var bits && bits is >= int.MinValue and <= int.MaxValue)
                values[key] = StoredValueText.Float(BitConverter.Int32BitsToSingle((int)bits));
            else if (kind == SqlitePreferenceStore.KindString && type == typeof(string))
                values[key] = StoredValueText.Text(r.GetString(2));
        }
        return values;
    }

    private static SqliteConnection Open(string path)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.GetFullPath(path),
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = false,
            DefaultTimeout = 5,
        }.ToString());
        c.Open();
        return c;
    }
}
