/*
 * Makes one real save and one backup, then damages the save anew for each case and starts a game
 * state on the result. Mutate picks the damage by its kind, and the log of the started state tells
 * whether the file was refused, read, or read with values held, which decides the checks that
 * follow. A sample of the files that read is then started again with the whole screen. One Random
 * drives all choices in sequence, so adding or removing a single draw changes every case after it.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using HouseMiner.Testing;
using Xunit.Abstractions;

namespace HouseMiner.Game.Tests.core;

/// <summary>
/// Thousands of damaged save files, each made from a real save by one seeded mutation: every one leads
/// to a sane start (the backup when there is one, else a new game, or the record itself when the
/// mutation left a game to continue), nothing in the folder changes at start-up, and the first write
/// keeps the refused file aside byte for byte and touches nothing else. A record holding values out of the
/// game's reach is played with them held within it, and its file is kept aside as it was read.
/// </summary>
[Collection("Scene")]
public class SaveFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// With one very large file at each i where i % 300 is 299, this count gives six of them (299
    /// to 1799).
    /// </summary>
    private const int Cases = 2000;
    /// <summary>
    /// Limits how many readable files are started again with the whole screen; records out of reach
    /// may go ten beyond it, so that some get in even when the others have filled the list.
    /// </summary>
    private const int WholeScreens = 60;
    /// <summary>
    /// Together with the case number in each message, this is enough to make a failing file again.
    /// </summary>
    private const int Seed = 20240611;
    /// <summary>
    /// Differs from the 12345 coins of the damaged save and the 0 of a new game, so the coin count
    /// alone shows where a start took its state from.
    /// </summary>
    private const int BackupCoins = 4242;

    /// <summary>
    /// The last entry has to stay last, because the random pick leaves it out by drawing below
    /// Kinds.Length - 1. Each name must match a case in Mutate; a name without one would pass
    /// through both switches and give an undamaged record.
    /// </summary>
    private static readonly string[] Kinds =
    [
        "flipped bits", "cut short", "container value", "wrong password", "garbage in a valid container",
        "json bytes changed", "missing fields", "wrong types", "negative and huge numbers", "lists of the wrong length",
        "deep nesting", "out of reach", "very large file",
    ];

    /// <summary>The kind whose records all read, with a value held: none of them is refused.</summary>
    private const string OutOfReach = "out of reach";

    [Fact]
    public void Mutated_and_truncated_save_files_each_start_a_sane_game_and_are_kept_aside_byte_for_byte()
    {
        var (goodJson, goodFile, backupFile) = RealSaves();
        var random = new Random(Seed);
        // Thousands of writes flushed to disk cost seconds on a real disk; a RAM disk, where there is one, does not.
        var folder = Directory.Exists("/dev/shm")
            ? Directory.CreateDirectory(Path.Combine("/dev/shm", "houseminer-fuzz-" + Guid.NewGuid().ToString("N"))).FullName
            : TestGame.NewFolder();
        var save = Path.Combine(folder, "services_version.txt");
        var bak1 = Path.Combine(folder, "services_version.bak1.txt");
        // Each kind starts at zero in the three tallies, so the loop can count up without checking
        // for the key, and a kind that never occurred still shows in the summary.
        var refused = Kinds.ToDictionary(k => k, _ => 0);
        var read = Kinds.ToDictionary(k => k, _ => 0);
        var held = Kinds.ToDictionary(k => k, _ => 0);
        var readable = new List<(string Kind, byte[] File)>();
        var watch = Stopwatch.StartNew();
        try
        {
            for (var i = 0; i < Cases; i++)
            {
                // The rare very large file costs real time; a few of them are enough.
                var kind = i % 300 == 299 ? "very large file" : Kinds[random.Next(Kinds.Length - 1)];
                var bytes = Mutate(kind, random, goodJson, goodFile);
                var withBackup = random.Next(2) == 0;
                // The folder is shared by all cases, so files kept aside by the previous one have
                // to go before files are counted again.
                foreach (var f in Directory.GetFiles(folder)) File.Delete(f);
                File.WriteAllBytes(save, bytes);
                if (withBackup) File.WriteAllBytes(bak1, backupFile);
                var what = $"case {i} ({kind}{(withBackup ? ", with a backup" : "")}, seed {Seed})";

                using var state = TestState.StartIn(folder);
                var m = state.Manager;
                // Holds for each start, whatever became of the file: refused, restored from the
                // backup, or read.
                Assert.True(m.CoinsCount >= 0 && m.GemCount is >= 0 and <= SaveBounds.MaxGems && m.Level is >= 1 and <= SaveBounds.MaxLevel
                            && m.Progress >= 0 && m.AutoCraftCount >= 0 && m.minedCountTemp is >= 1 and <= SaveBounds.MaxTapAmount
                            && m.LevelupProgress > 0 && m.CurrentHouse >= 0, what);
                // Counted before any focus loss: start-up may not put the file aside, write a new
                // one or leave a temporary file.
                Assert.True(Directory.GetFiles(folder).Length == (withBackup ? 2 : 1), what);
                Assert.True(File.ReadAllBytes(save).AsSpan().SequenceEqual(bytes), what);

                // The wording of the log message decides the branch. If it changed, refused files
                // would be taken as read, and the tallies checked at the end would stay at zero.
                if (!state.Log.Contains("could not be read"))
                {
                    // The mutation left a game to continue (a changed digit, a harmless extra key): it is the record itself.
                    read[kind]++;
                    Assert.True(TestGame.ReadSaveFile(save).coins == m.CoinsCount, what);
                    // && binds before ||, so a file is kept below 60 entries whatever its kind,
                    // and from 60 to 69 only when it is out of reach.
                    if (readable.Count < WholeScreens || kind == OutOfReach && readable.Count < WholeScreens + 10) readable.Add((kind, bytes));
                    Assert.True(kind != OutOfReach || state.Log.Contains("were held"), what);
                    if (state.Log.Contains("were held"))
                    {
                        // The held record is written at the first save moment; the file as read is kept aside first.
                        held[kind]++;
                        state.LoseFocus();
                        var asRead = Directory.GetFiles(folder, "services_version.as-read-*.txt");
                        Assert.True(asRead.Length == 1 && File.ReadAllBytes(asRead[0]).AsSpan().SequenceEqual(bytes), what);
                        // The rewritten file must hold the limited values now in play, not the
                        // ones that were read.
                        Assert.True(Equal(TestGame.ReadSaveFile(save), m.save), what);
                    }
                    // The rest of the loop is for refused files; the state is still disposed here,
                    // as its using scope is one round.
                    continue;
                }
                refused[kind]++;
                Assert.True(m.CoinsCount == (withBackup ? BackupCoins : 0), what);
                if (!withBackup) Assert.True((m.GemCount, m.Level, m.Tutorial) == (5, 1, true), what);

                // The first write is the moment the refused file moves aside, so the folder is
                // looked at only after it.
                state.LoseFocus();
                var aside = Directory.GetFiles(folder, "services_version.unreadable-*.txt");
                Assert.True(aside.Length == 1 && File.ReadAllBytes(aside[0]).AsSpan().SequenceEqual(bytes), what);
                if (withBackup) Assert.True(File.ReadAllBytes(bak1).AsSpan().SequenceEqual(backupFile), what);
                // Reads the replacement file back for refused cases among every twentieth, at most
                // 100 of the 2000.
                if (i % 20 == 0) Assert.True(TestGame.ReadSaveFile(save).coins == m.CoinsCount, what);
            }
            var stateOnly = watch.Elapsed;

            // The records that still read must also start the whole screen without an error.
            foreach (var (kind, bytes) in readable)
            {
                foreach (var f in Directory.GetFiles(folder)) File.Delete(f);
                File.WriteAllBytes(save, bytes);
                using var game = TestGame.StartIn(folder);
                game.Frame(2);
                // Checked after Frame, so an error raised while the game runs counts as well as
                // one raised at start-up.
                Assert.True(!game.Log.Lines.Any(l => l.Level == Engine.LogLevel.Error), $"{kind}: {string.Join(" | ", game.Log.Lines.Select(l => l.Message))}");
                Assert.True(game.Manager.AutoCraftCount >= 0, kind);
                // Both ends are allowed: progress equal to the number of elements is a finished
                // piece.
                Assert.All(game.Menu.housesInf.SelectMany(h => h.housesItems), e => Assert.InRange(e.currentProgress, 0, e.elements.Length));
                Assert.All(game.Main.Upgrades.itemsForUpgrades, u => Assert.InRange(u.currentProgress, 0, u.maxProgress));
                // -1 is accepted beside the valid indexes, so code that uses currentHouse as an
                // index has to allow for it.
                Assert.True(game.Menu.currentHouse >= -1 && game.Menu.currentHouse < game.Menu.housesInf.Count, $"{kind}: house {game.Menu.currentHouse}");
            }

            output.WriteLine($"{Cases} files in {stateOnly.TotalSeconds:F1} s, then {readable.Count} that read with the whole screen " +
                             $"in {(watch.Elapsed - stateOnly).TotalSeconds:F1} s");
            foreach (var kind in Kinds) output.WriteLine($"  {kind,-30} {refused[kind],5} refused {read[kind],5} read ({held[kind]} held)");
            // Guards the test itself: a mutation that no longer damages anything would otherwise
            // pass unnoticed. The very large kind rests on six files, only about half of them
            // oversized, so another seed may leave it with none refused.
            Assert.All(Kinds.Where(k => k != OutOfReach), k => Assert.True(refused[k] > 0, $"no '{k}' file was refused: the mutation does nothing"));
            Assert.True(refused[OutOfReach] == 0 && held[OutOfReach] > 0, "the records out of reach were refused or not held");
        }
        finally
        {
            // Runs after a failed assertion too, as a folder on the RAM disk would go on taking
            // memory. The failing file is lost with it and has to be made again from the seed.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>A save of a game in progress (pieces built, an upgrade taken), and a backup of another one.</summary>
    private static (string Json, byte[] File, byte[] Backup) RealSaves()
    {
        using var game = TestGame.StartNew();
        var house = game.Menu.housesInf[0];
        for (var k = 0; k < 12; k++)
        {
            // Sets the coins to the price read in this round, so each tap can be paid for.
            game.Manager.CoinsCount = house.housesItems[0].price;
            house.housesItems[0].temp!.action.Tap();
        }
        var upgrade = game.Main.Upgrades.itemsForUpgrades[0];
        game.Manager.CoinsCount = upgrade.price;
        game.Main.Upgrades.UpgradeAction(0);
        (game.Manager.CoinsCount, game.Manager.GemCount, game.Manager.Level) = (12345, 17, 3);
        game.LoseFocus();
        // Taken right after the write, with nothing changed in between, so the text and the file
        // bytes describe the same game.
        var json = SaveJson.Write(game.Manager.save);
        var file = game.SaveBytes;
        // Changed only after the JSON and file are taken. The backup is then built in memory,
        // without another write by the game.
        game.Manager.CoinsCount = BackupCoins;
        return (json, file, TestGame.SaveFileBytes(SaveJson.Write(game.Manager.save)));
    }

    /// <summary>
    /// Works in two stages. Kinds that damage bytes or raw text return from the first switch; the
    /// others change a parsed copy of the record, which is wrapped correctly at the end, so only
    /// its content is wrong.
    /// </summary>
    private static byte[] Mutate(string kind, Random r, string json, byte[] file)
    {
        switch (kind)
        {
            case "flipped bits":
                {
                    // Copied because the same array serves all cases.
                    var b = (byte[])file.Clone();
                    // Flips one to four bits, as the upper bound of Next is exclusive. Two flips
                    // can hit the same bit and cancel out, which leaves a file that still reads.
                    for (var n = r.Next(1, 5); n > 0; n--) b[r.Next(b.Length)] ^= (byte)(1 << r.Next(8));
                    return b;
                }
            case "cut short":
                // The length drawn is below the full one, so at least one byte is missing, and an
                // empty file is possible.
                return file[..r.Next(file.Length)];
            case "container value":
                {
                    var b = (byte[])file.Clone();
                    // One case in four hits the end byte; the others hit index 0 to 23, the 22
                    // bytes before the length and the first two from there on.
                    var at = r.Next(4) == 0 ? b.Length - 1 : r.Next(0, 24); // header, string record, length, end record
                    // Adding 1 to 255 and keeping the low byte always gives another value: 250 +
                    // 10 becomes 4.
                    b[at] = (byte)(b[at] + r.Next(1, 256));
                    return b;
                }
            case "wrong password":
                return SaveContainer.Write(SaveCipher.Encrypt(Encoding.UTF8.GetBytes(json), RandomText(r, r.Next(0, 40)),
                    TestGame.Settings.Key, TestGame.Settings.Salt, 128));
            case "garbage in a valid container":
                {
                    var garbage = new byte[r.Next(0, 600)];
                    r.NextBytes(garbage);
                    // A third of these are plain text, which seldom is Base64; the rest decode to
                    // bytes that were never encrypted from a record.
                    return SaveContainer.Write(r.Next(3) == 0 ? RandomText(r, garbage.Length) : Convert.ToBase64String(garbage));
                }
            case "json bytes changed":
                {
                    var b = Encoding.UTF8.GetBytes(json);
                    // A hit on a digit may leave valid JSON with another number, so some of these
                    // files read.
                    for (var n = r.Next(1, 4); n > 0; n--) b[r.Next(b.Length)] = (byte)r.Next(256);
                    return Wrap(b);
                }
            case "deep nesting":
                {
                    var depth = r.Next(65, 20_000);
                    // Cuts off the closing brace, adds one more key and closes the object again,
                    // so the JSON stays well formed however deep it goes.
                    return Wrap(json[..^1] + ",\"deep\":" + new string('[', depth) + new string(']', depth) + "}");
                }
            case "very large file":
                {
                    if (r.Next(2) == 0)
                    {
                        // At least one byte over the limit; only the first 4096 bytes are random
                        // and the rest stay zero.
                        var big = new byte[SaveStore.MaxFileBytes + r.Next(1, 1 << 20)];
                        r.NextBytes(big.AsSpan(0, 4096));
                        return big;
                    }
                    // A whole, valid save with a huge unknown list inside: it reads, the list is ignored.
                    return Wrap(json[..^1] + ",\"huge\":[" + string.Join(',', Enumerable.Repeat("-1", r.Next(100_000, 400_000))) + "]}");
                }
        }

        // Parsed again for each case, so changes to the tree cannot reach the next one.
        var root = JsonNode.Parse(json)!.AsObject();
        switch (kind)
        {
            case "missing fields":
                // The keys are copied to a list first, because removing from the object while
                // enumerating it would throw.
                foreach (var key in root.Select(p => p.Key).ToList())
                    if (r.Next(3) == 0) root.Remove(key);
                break;
            case "wrong types":
                Replace(r, root, () => r.Next(6) switch
                {
                    0 => JsonValue.Create("7"),
                    1 => JsonValue.Create(true),
                    2 => null,
                    3 => new JsonObject(),
                    4 => new JsonArray(1, 2),
                    _ => JsonValue.Create(1.5),
                });
                break;
            case "negative and huge numbers":
                // Values around the limits of the types: 2147483648 is one more than an int holds,
                // and 1e40 is beyond the range of a float.
                Replace(r, root, () => r.Next(8) switch
                {
                    0 => JsonValue.Create(-1),
                    1 => JsonValue.Create(int.MinValue),
                    2 => JsonValue.Create(int.MaxValue),
                    3 => JsonValue.Create(2147483648L),
                    4 => JsonNode.Parse("1e40"),
                    5 => JsonValue.Create(-0.5),
                    6 => JsonValue.Create(-99999999999L),
                    _ => JsonValue.Create(r.Next(-10, 10)),
                }, numbersOnly: true);
                break;
            case OutOfReach:
                {
                    // A value beyond what any play reaches, of one of the kinds the game holds.
                    var houses = root["houses"]!.AsArray();
                    // Each choice puts a single value outside its range and leaves the rest
                    // intact. The indexes rely on the real save having at least one upgrade and
                    // ten pieces in each house.
                    switch (r.Next(7))
                    {
                        // Houses are counted from 1 here, so 0 and Count + 1 are the nearest
                        // values outside the range.
                        case 5: root["currentHouse"] = r.Next(2) == 0 ? 0 : r.Next(houses.Count + 1, int.MaxValue); break;
                        case 0: root["level"] = r.Next(SaveBounds.MaxLevel + 1, int.MaxValue); break;
                        case 1: root["gems"] = r.Next(SaveBounds.MaxGems + 1, int.MaxValue); break;
                        case 2: root["minedCount"] = r.Next(2) == 0 ? 0 : r.Next(SaveBounds.MaxTapAmount + 1, int.MaxValue); break;
                        case 3:
                            houses[r.Next(houses.Count)]!["housesUpgradeData"]![r.Next(10)]!["progress"] = r.Next(1000, int.MaxValue);
                            break;
                        // The upper limit is 2 to the power 24, up to which a float holds each
                        // whole number exactly.
                        case 4: root["upgrades"]![r.Next(root["upgrades"]!.AsArray().Count)]!["currentProgress"] = r.Next(101, 1 << 24); break;
                        default: houses[r.Next(houses.Count)]!["housesUpgradeData"]![r.Next(10)]!["price"] = 0; break;
                    }
                    break;
                }
            case "lists of the wrong length":
                {
                    var list = r.Next(3) switch
                    {
                        0 => root["houses"]!.AsArray(),
                        1 => root["upgrades"]!.AsArray(),
                        _ => root["houses"]![r.Next(3)]!["housesUpgradeData"]!.AsArray(),
                    };
                    // Draws from 0 to twice the count plus one, so 10 entries become 0 to 21.
                    // Growing the list adds deep clones, because a JsonNode can have only one
                    // parent; a list that was empty gets empty objects.
                    var length = r.Next(0, list.Count * 2 + 2);
                    while (list.Count > length) list.RemoveAt(r.Next(list.Count));
                    while (list.Count < length) list.Add(list.Count > 0 ? list[r.Next(list.Count)]!.DeepClone() : new JsonObject());
                    // Now and then a negative count inside, so that some of these files are refused.
                    if (r.Next(4) == 0 && list.Count > 0 && list[0] is JsonObject first)
                        foreach (var key in first.Select(p => p.Key).ToList()) first[key] = -3;
                    break;
                }
        }
        return Wrap(root.ToJsonString());
    }

    /// <summary>Replaces one value somewhere in the record (a top-level one, or one inside its lists).</summary>
    private static void Replace(Random r, JsonObject root, Func<JsonNode?> make, bool numbersOnly = false)
    {
        // The places are gathered first and one is replaced afterwards, so the tree does not
        // change while it is walked. Only keys of objects count as places; list entries are walked
        // through but not replaced themselves.
        var slots = new List<(JsonObject Owner, string Key)>();
        void Collect(JsonNode? node)
        {
            if (node is JsonObject o)
                foreach (var (key, value) in o)
                {
                    // A list or object is a place itself and is also searched, so a whole list may
                    // be swapped for one value, unless only numbers are wanted.
                    if (!numbersOnly || value is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.Number) slots.Add((o, key));
                    Collect(value);
                }
            else if (node is JsonArray a)
                foreach (var item in a) Collect(item);
        }
        Collect(root);
        var (owner, slot) = slots[r.Next(slots.Count)];
        owner[slot] = make();
    }

    private static byte[] Wrap(string json) => TestGame.SaveFileBytes(json);

    /// <summary>
    /// Compares the written text, so lists count by content and not by reference.
    /// </summary>
    private static bool Equal(Save a, Save b) => SaveJson.Write(a) == SaveJson.Write(b);

    /// <summary>
    /// Takes bytes because a changed record may no longer be valid UTF-8, and a detour through a
    /// string would alter it.
    /// </summary>
    private static byte[] Wrap(byte[] json) =>
        SaveContainer.Write(SaveCipher.Encrypt(json, TestGame.Password(TestGame.Settings), TestGame.Settings.Key, TestGame.Settings.Salt, 128));

    private static string RandomText(Random r, int length)
    {
        // Printable ASCII only, from the space (32) to 126; a length of 0 gives an empty text.
        var c = new char[length];
        for (var i = 0; i < length; i++) c[i] = (char)r.Next(32, 127);
        return new string(c);
    }
}
