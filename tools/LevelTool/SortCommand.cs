/*
 * Answers each board read from the input with one line of JSON that shows what the game's own
 * sorting does to it. Run takes the lines one by one: Parse checks the text and builds a Board, or
 * throws a BoardException that Run reports before going on to the next line. Sort then sets the
 * Board up in a BoardSandbox on its own EngineHost, drops the tray, and writes the cells and the
 * recorded moves. Parse does all the checking of keys, cups and blockers, so Sort relies on a
 * Board that has passed it.
 */
using System.Text;
using System.Text.Json;
using CartonCafe.Engine;
using Main.Scripts;
using Main.Scripts.Entity;
using Main.Scripts.Manager;
using Main.Scripts.Utils;

namespace CartonCafe.LevelTool;

/// <summary>
/// Lands a tray on a board and runs the game's sorting pass and state checks on it, one board per input line.
/// Input: {"cells": [{"key": 5, "cups": [0, 0, 4, -1, -1, -1]}, {"key": 9, "blocker": 2}], "drop": {"key": 8, "cups": [...]}}.
/// Output: every cell with its state (and cups while a tray stands there), and the visible cup moves in the order decided.
/// </summary>
internal static class SortCommand
{
    /// <summary>
    /// Keys run from 0 to one less than this; ReadKey refuses the rest.
    /// </summary>
    private const int CellCount = GameConstant.BOARD_ROWS * GameConstant.BOARD_COLUMNS;

    /// <summary>A board as read: the trays and blockers standing, and the drop.</summary>
    internal sealed record Board(Dictionary<int, int[]> Trays, Dictionary<int, BlockerType> Blockers, int DropKey, int[] DropCups);

    /// <summary>A board that cannot be read.</summary>
    internal sealed class BoardException(string message) : Exception(message);

    /// <summary>
    /// Returns 0 when every board could be read and 2 when at least one could not, even though the
    /// readable ones were still sorted and printed.
    /// </summary>
    public static int Run(TextReader input, TextWriter output, TextWriter error)
    {
        var malformed = 0;
        var boardNumber = 0;
        var lineNumber = 0;
        string? line;
        while ((line = input.ReadLine()) is not null)
        {
            lineNumber++;
            if (string.IsNullOrWhiteSpace(line)) continue;
            boardNumber++;
            Board board;
            try { board = Parse(line); }
            catch (BoardException e)
            {
                error.WriteLine($"board {boardNumber} (line {lineNumber}): {e.Message}");
                malformed++;
                continue;
            }
            // A malformed board leaves no line here, so the nth output line is the nth board only
            // while none before it was refused.
            output.WriteLine(Sort(board));
        }
        return malformed == 0 ? 0 : 2;
    }

    /// <summary>
    /// Stops at the first problem found, checking "cells" before "drop". "cells" may be missing,
    /// which means an empty board; "drop" may not.
    /// </summary>
    internal static Board Parse(string text)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException e) { throw new BoardException("not valid JSON: " + e.Message); }
        // Elements of the document cannot be used once it is disposed, so the Board returned holds
        // only numbers copied into its own dictionaries and arrays.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new BoardException("a board is one JSON object with \"cells\" and \"drop\"");
            // Unknown names are refused because "cells" is optional: a misspelt "cell" would
            // otherwise pass as an empty board.
            foreach (var p in root.EnumerateObject())
                if (p.Name is not ("cells" or "drop")) throw new BoardException($"unknown field \"{p.Name}\" (a board has \"cells\" and \"drop\")");

            var trays = new Dictionary<int, int[]>();
            var blockers = new Dictionary<int, BlockerType>();
            if (root.TryGetProperty("cells", out var cells))
            {
                if (cells.ValueKind != JsonValueKind.Array) throw new BoardException("\"cells\" must be an array");
                var i = 0;
                foreach (var cell in cells.EnumerateArray())
                {
                    // The position, counted from 0, names the cell in messages until its key is
                    // known; i moves on here, once per cell.
                    var where = $"cells[{i++}]";
                    if (cell.ValueKind != JsonValueKind.Object) throw new BoardException($"{where} must be an object");
                    foreach (var p in cell.EnumerateObject())
                        if (p.Name is not ("key" or "cups" or "blocker"))
                            throw new BoardException($"{where} has an unknown field \"{p.Name}\" (a cell has \"key\" and \"cups\" or \"blocker\")");
                    var key = ReadKey(cell, where);
                    // Both dictionaries are searched, so a key ends up in at most one of them, and
                    // only once.
                    if (trays.ContainsKey(key) || blockers.ContainsKey(key)) throw new BoardException($"cell {key} is listed twice");
                    var hasCups = cell.TryGetProperty("cups", out var cups);
                    var hasBlocker = cell.TryGetProperty("blocker", out var blocker);
                    if (hasCups && hasBlocker) throw new BoardException($"cell {key} has both cups and a blocker");
                    if (!hasCups && !hasBlocker) throw new BoardException($"cell {key} has neither cups nor a blocker (leave empty cells out)");
                    if (hasCups) trays[key] = ReadCups(cups, $"cell {key}");
                    else
                    {
                        // TryGetInt32 throws on an element that is not a number, so the kind is
                        // tested first; it returns false for 1.5 or a number too large for an int.
                        // 0 is refused as well, since an empty cell is left out of the list.
                        if (blocker.ValueKind != JsonValueKind.Number || !blocker.TryGetInt32(out var b) || b < 1 || b > (int)BlockerType.AdTile)
                            throw new BoardException($"cell {key}: blocker must be 1 to {(int)BlockerType.AdTile}, not {blocker.GetRawText()}");
                        blockers[key] = (BlockerType)b;
                    }
                }
            }

            if (!root.TryGetProperty("drop", out var drop)) throw new BoardException("there is no \"drop\"");
            if (drop.ValueKind != JsonValueKind.Object) throw new BoardException("\"drop\" must be an object with \"key\" and \"cups\"");
            foreach (var p in drop.EnumerateObject())
                if (p.Name is not ("key" or "cups")) throw new BoardException($"\"drop\" has an unknown field \"{p.Name}\"");
            var dropKey = ReadKey(drop, "drop");
            if (!drop.TryGetProperty("cups", out var dropCupsElement)) throw new BoardException("the drop has no \"cups\"");
            var dropCups = ReadCups(dropCupsElement, "drop");
            // Possible only now that all cells are read: the drop must land on a key that neither
            // dictionary holds.
            if (trays.ContainsKey(dropKey)) throw new BoardException($"the drop lands on cell {dropKey}, which is not free: a tray stands there");
            if (blockers.TryGetValue(dropKey, out var onDrop))
                throw new BoardException($"the drop lands on cell {dropKey}, which is not free: it holds a blocker ({onDrop})");
            return new Board(trays, blockers, dropKey, dropCups);
        }
    }

    /// <summary>
    /// Returns a key that is a whole number within the board, or throws. The upper bound is
    /// exclusive, so CellCount itself is already out of range.
    /// </summary>
    private static int ReadKey(JsonElement obj, string where)
    {
        if (!obj.TryGetProperty("key", out var key)) throw new BoardException($"{where} has no \"key\"");
        if (key.ValueKind != JsonValueKind.Number || !key.TryGetInt32(out var k))
            throw new BoardException($"{where}: key must be a whole number, not {key.GetRawText()}");
        if (k is < 0 or >= CellCount) throw new BoardException($"{where}: key {k} is out of range (0 to {CellCount - 1})");
        return k;
    }

    /// <summary>
    /// Needs exactly one entry per slot, empty ones included: [0, 0, 4, -1, -1, -1] is two cups of
    /// colour 0, one of colour 4 and three empty slots. A tray of nothing but -1 is accepted.
    /// </summary>
    private static int[] ReadCups(JsonElement cups, string where)
    {
        if (cups.ValueKind != JsonValueKind.Array || cups.GetArrayLength() != GameConstant.TRAY_CAPACITY)
            throw new BoardException($"{where}: cups must be an array of {GameConstant.TRAY_CAPACITY} slots");
        var result = new int[GameConstant.TRAY_CAPACITY];
        var i = 0;
        foreach (var c in cups.EnumerateArray())
        {
            // i still points at the slot being tested, because it moves on only after the value is
            // stored; the message therefore counts slots from 0.
            if (c.ValueKind != JsonValueKind.Number || !c.TryGetInt32(out var v) || v < -1 || v > (int)CupType.Orange)
                throw new BoardException($"{where}: slot {i} holds {c.GetRawText()}; a slot is -1 (empty) or a cup colour 0 to {(int)CupType.Orange}");
            result[i++] = v;
        }
        return result;
    }

    /// <summary>Builds the board on a fresh headless host, lands the drop, sorts, and writes the result line.</summary>
    internal static string Sort(Board board)
    {
        // Each board gets its own host with the same seed, disposed when the method ends.
        using var host = new EngineHost(new HostOptions { Seed = 1 });
        var cellData = new SerializableDictionary<int, SavedBase>();
        // The sandbox is given only the blocker cells, and false means without grass, so boards
        // read here cannot describe grass.
        foreach (var (key, type) in board.Blockers) cellData[key] = new SavedBase(false, type);
        var sandbox = new BoardSandbox(cellData);
        // Placed by ascending key, so the order in which the input lists the trays makes no
        // difference.
        foreach (var (key, cups) in board.Trays.OrderBy(t => t.Key)) sandbox.PlaceTray(key, cups);
        var moves = new List<CupMove>();
        // Subscribed after the trays are placed and before the drop, so the list holds the moves
        // raised by the drop, in the order they were raised.
        sandbox.SortManager.onCupMoved += moves.Add;
        sandbox.Drop(board.DropKey, board.DropCups);

        using var stream = new MemoryStream();
        // The inner block disposes the writer, which flushes it, before the stream is read below;
        // without that the end of the JSON could be missing. The writer does not indent by
        // default, which keeps a board on one line.
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteStartArray("cells");
            foreach (var cell in sandbox.AllBases)
            {
                w.WriteStartObject();
                w.WriteNumber("key", cell.Key);
                w.WriteString("state", cell.State.ToString());
                // A cell without a tray gets no "cups" at all, which sets it apart from a tray
                // whose slots are all -1.
                if (cell.tray is { } tray)
                {
                    w.WriteStartArray("cups");
                    foreach (var cup in tray.cups) w.WriteNumberValue(cup.IsEmpty ? -1 : cup.typeId);
                    w.WriteEndArray();
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("moves");
            foreach (var m in moves)
            {
                w.WriteStartObject();
                w.WriteNumber("cup", m.Cup.typeId);
                WritePlace(w, "from", m.From, m.FromSlot);
                WritePlace(w, "to", m.To, m.ToSlot);
                // Rounded to three decimals, so 0.12345 is written as 0.123.
                w.WriteNumber("delay", Math.Round((double)m.Delay, 3));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Writes a place as [cell key, slot], such as "from": [5, 1]. The key is looked up when the
    /// result is written, after the drop has been handled, so a tray that has no base by then shows
    /// -1.
    /// </summary>
    private static void WritePlace(Utf8JsonWriter w, string name, Tray tray, int slot)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(tray.basePlatform?.Key ?? -1);
        w.WriteNumberValue(slot);
        w.WriteEndArray();
    }
}
