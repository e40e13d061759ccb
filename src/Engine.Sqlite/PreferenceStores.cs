using System.Globalization;
using Microsoft.Data.Sqlite;

namespace CartonCafe.Engine.Storage;

/// <summary>Opens the player's preference store in the data folder, whatever state the file is in.</summary>
public static class PreferenceStores
{
    // SQLite result codes that decide what an open failure means.
    private const int SqlitePerm = 3, SqliteBusy = 5, SqliteLocked = 6, SqliteReadOnly = 8, SqliteIoErr = 10,
        SqliteCorrupt = 11, SqliteFull = 13, SqliteCantOpen = 14, SqliteAuth = 23, SqliteFormat = 24, SqliteNotADb = 26;

    /// <summary>
    /// The store in "<paramref name="dataDir"/>/prefs.db". A file that is not a healthy store of ours is moved
    /// aside as "prefs.db.corrupt-&lt;UTC yyyyMMddHHmmss&gt;" (with its -wal/-shm files) and a fresh store starts;
    /// when no file store can be had at all, the preferences live in memory for this run. Never throws.
    /// </summary>
    /// <param name="applicationId">The application's mark in the file's header (<see cref="AppIdentity.StoreApplicationId"/>).</param>
    public static IPreferenceStore Open(string dataDir, int applicationId) => Open(dataDir, applicationId, () => DateTime.UtcNow);

    internal static IPreferenceStore Open(string dataDir, int applicationId, Func<DateTime> utcNow)
    {
        if (applicationId == 0) throw new ArgumentOutOfRangeException(nameof(applicationId), "0 is the mark of an unmarked file");
        string path;
        try
        {
            Directory.CreateDirectory(dataDir);
            path = Path.Combine(Path.GetFullPath(dataDir), SqlitePreferenceStore.FileName);
        }
        catch (Exception ex)
        {
            return InMemory($"the data folder {dataDir} is not usable ({ex.Message})");
        }

        try
        {
            return new SqlitePreferenceStore(path, applicationId);
        }
        catch (Exception ex) when (IsBrokenFile(ex, path))
        {
            string moved;
            try
            {
                moved = MoveAside(path, utcNow());
            }
            catch (Exception moveEx)
            {
                return InMemory($"{path} is unreadable ({Reason(ex)}) and could not be moved aside ({moveEx.Message})");
            }
            Log.Warning($"Preferences file {path} was unreadable ({Reason(ex)}); moved it to {moved} and started a fresh store");
            try
            {
                return new SqlitePreferenceStore(path, applicationId);
            }
            catch (Exception again)
            {
                return InMemory($"a fresh store at {path} could not be created ({Reason(again)})");
            }
        }
        catch (Exception ex)
        {
            return InMemory($"{path} could not be opened ({Reason(ex)})");
        }
    }

    private static IPreferenceStore InMemory(string why)
    {
        Log.Error($"Preferences: {why}; this run keeps them in memory only and they will not be saved");
        return new MemoryPreferenceStore();
    }

    private static string Reason(Exception ex) => ex switch
    {
        SqliteException s => $"{s.Message.TrimEnd('.')} [code {s.SqliteErrorCode}]",
        _ => ex.Message.TrimEnd('.'),
    };

    /// <summary>
    /// Whether the failure is the file's own fault (garbage, truncated, someone else's database), as opposed to
    /// the place it lives in (read-only folder, full disk, another copy of the game holding the lock). Only
    /// the first kind is moved aside; the others are left alone, untouched.
    /// </summary>
    internal static bool IsBrokenFile(Exception ex, string path)
    {
        if (ex is PreferenceStoreFormatException) return true;
        if (ex is not SqliteException s) return false;
        return s.SqliteErrorCode switch
        {
            SqliteCorrupt or SqliteNotADb or SqliteFormat => true,
            SqliteBusy or SqliteLocked or SqliteReadOnly or SqlitePerm or SqliteFull or SqliteIoErr or SqliteAuth => false,
            SqliteCantOpen => File.Exists(path) || Directory.Exists(path),
            _ => File.Exists(path),
        };
    }

    /// <summary>Renames the store and its journal files to "prefs.db.corrupt-&lt;stamp&gt;[-wal|-shm]"; returns the new name.</summary>
    internal static string MoveAside(string path, DateTime utc)
    {
        var stamp = utc.ToUniversalTime().ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (var n = 1; Exists(target) || Exists(target + "-wal") || Exists(target + "-shm"); n++)
            target = $"{path}.corrupt-{stamp}-{n}";

        Move(path, target);
        // The journals go with it, whatever they are: one left behind would be taken for the fresh store's own
        // (a folder in its place would even stop the fresh store from opening).
        foreach (var suffix in new[] { "-wal", "-shm" }) Move(path + suffix, target + suffix);
        return target;
    }

    private static void Move(string from, string to)
    {
        if (Directory.Exists(from)) Directory.Move(from, to);
        else if (File.Exists(from)) File.Move(from, to);
    }

    private static bool Exists(string p) => File.Exists(p) || Directory.Exists(p);
}
