using System.Text.Json;
using System.Text.Json.Nodes;
using HouseMiner.Engine;

namespace HouseMiner.Game;

/// <summary>
/// What the player has done over all their play: time played, taps, coins earned (by mining, by the
/// income, as rewards), pieces built, videos watched, gems earned and spent, each house's building time,
/// the best income per second, and the income per second sampled every few minutes of play over the
/// last hours. Kept in <c>statistics.json</c> in the data folder, never in the save file; written at
/// every moment the save is, through a temporary file and a rename. A file that cannot be read is kept
/// aside, said in the log, and the counts start again from zero.
/// </summary>
public sealed class Statistics : Component
{
    public const string FileName = "statistics.json";
    public const int Version = 1;

    /// <summary>Game time between two samples of the income, and how many are kept (three hours of play).</summary>
    public const float SampleSeconds = 180;
    public const int Samples = 60;

    public const long MaxFileBytes = 1L << 20;

    public MainMenu menu = null!;
    public MediationManager? mediation;

    public double SecondsPlayed { get; private set; }
    public long Taps { get; private set; }
    public long CoinsFromTaps { get; private set; }
    public long CoinsFromIncome { get; private set; }
    public long CoinsFromRewards { get; private set; }
    public long PiecesBuilt { get; private set; }
    public long VideosWatched { get; private set; }
    public long GemsEarned { get; private set; }
    public long GemsSpent { get; private set; }
    public int BestIncome { get; private set; }

    public long CoinsEarned => CoinsFromTaps + CoinsFromIncome + CoinsFromRewards;

    /// <summary>Seconds of play spent on each house (in catalogue order) while it was shown and unfinished.</summary>
    public double[] HouseSeconds { get; private set; } = [];

    private readonly int[] income = new int[Samples];
    private int incomeCount, incomeNext;
    private double sinceSample;
    private int gems;

    /// <summary>Raised when the statistics file could not be read (with the reason) or written.</summary>
    public string? FileProblem { get; private set; }

    private GameManager Game => GameManager.instance!;

    public string FilePath => Path.Combine(Game.dataFolder, FileName);

    /// <summary>The income per second at each sample, oldest first (at most <see cref="Samples"/>).</summary>
    public int[] IncomeHistory()
    {
        var list = new int[incomeCount];
        for (var i = 0; i < incomeCount; i++) list[i] = income[(incomeNext - incomeCount + i + Samples) % Samples];
        return list;
    }

    protected override void OnCreate()
    {
        var game = Game;
        game.Tapped += CountTap;
        game.CoinsMined += CountMined;
        game.IncomePaid += CountIncome;
        game.CoinsRewarded += CountReward;
        game.GemsRewarded += CountGemsEarned;
        game.GemUpdate += CountGemsSpent;
        game.SaveMoment += Write;
        menu.PieceBuilt += CountPiece;
        if (mediation != null) mediation.VideoRewarded += CountVideo;
    }

    // After the state holder has read the save, so loading the game counts nothing.
    protected override void OnStart()
    {
        HouseSeconds = new double[menu.housesInf.Count];
        Read();
        gems = Game.GemCount;
        BestIncome = Math.Max(BestIncome, Game.AutoCraftCount);
    }

    protected override void OnTeardown()
    {
        if (GameManager.instance is not { } game) return;
        game.Tapped -= CountTap;
        game.CoinsMined -= CountMined;
        game.IncomePaid -= CountIncome;
        game.CoinsRewarded -= CountReward;
        game.GemsRewarded -= CountGemsEarned;
        game.GemUpdate -= CountGemsSpent;
        game.SaveMoment -= Write;
        menu.PieceBuilt -= CountPiece;
        if (mediation != null) mediation.VideoRewarded -= CountVideo;
    }

    protected override void OnFrame(float dt)
    {
        SecondsPlayed += dt;
        var shown = menu.currentHouse;
        if (shown >= 0 && shown < HouseSeconds.Length && menu.housesInf[shown].housesItems is { Count: > 0 } items && !items[^1].IsComplete)
            HouseSeconds[shown] += dt;
        var now = Game.AutoCraftCount;
        if (now > BestIncome) BestIncome = now;
        sinceSample += dt;
        if (sinceSample >= SampleSeconds)
        {
            sinceSample -= SampleSeconds;
            income[incomeNext] = now;
            incomeNext = (incomeNext + 1) % Samples;
            incomeCount = Math.Min(Samples, incomeCount + 1);
        }
    }

    private void CountTap() => Taps++;
    private void CountMined(int coins) => CoinsFromTaps += coins;
    private void CountIncome(int coins) => CoinsFromIncome += coins;
    private void CountReward(int coins) => CoinsFromRewards += coins;
    private void CountGemsEarned(int count) => GemsEarned += count;
    private void CountPiece(int house) => PiecesBuilt++;
    private void CountVideo() => VideosWatched++;

    // Every fall of the gems is a purchase with gems; rises are counted by their rewards.
    private void CountGemsSpent(int now, string _)
    {
        if (now < gems) GemsSpent += gems - now;
        gems = now;
    }

    /// <summary>Reads the statistics file; a damaged one is kept aside and said in the log, and the counts start from zero.</summary>
    private void Read()
    {
        var file = FilePath;
        if (!File.Exists(file)) return;
        try
        {
            var length = new FileInfo(file).Length;
            if (length > MaxFileBytes) throw new FormatException($"it is {length:N0} bytes long");
            if (JsonNode.Parse(File.ReadAllBytes(file)) is not JsonObject o) throw new FormatException("it does not hold a JSON object");
            Load(o);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException
                                      or OverflowException or IOException or UnauthorizedAccessException)
        {
            Clear();
            FileProblem = e.Message;
            try
            {
                var aside = DataFiles.AsideName(file);
                File.Move(file, aside);
                Scene.Log.Warning($"The statistics file could not be read ({e.Message}); it was kept as {Path.GetFileName(aside)} and the counts start again.");
            }
            catch (Exception move) when (move is IOException or UnauthorizedAccessException)
            {
                Scene.Log.Warning($"The statistics file could not be read ({e.Message}) nor kept aside ({move.Message}).");
            }
        }
    }

    private void Load(JsonObject o)
    {
        if (Long(o, "version") != Version) throw new FormatException($"its version is {o["version"]?.ToJsonString() ?? "missing"}, not {Version}");
        SecondsPlayed = Number(o, "secondsPlayed");
        Taps = Long(o, "taps");
        CoinsFromTaps = Long(o, "coinsFromTaps");
        CoinsFromIncome = Long(o, "coinsFromIncome");
        CoinsFromRewards = Long(o, "coinsFromRewards");
        PiecesBuilt = Long(o, "piecesBuilt");
        VideosWatched = Long(o, "videosWatched");
        GemsEarned = Long(o, "gemsEarned");
        GemsSpent = Long(o, "gemsSpent");
        BestIncome = (int)Math.Clamp(Long(o, "bestIncome"), 0, int.MaxValue);
        if (o["houseSeconds"] is JsonArray houses)
            for (var i = 0; i < houses.Count && i < HouseSeconds.Length; i++) HouseSeconds[i] = Positive(houses[i], "houseSeconds");
        if (o["income"] is JsonArray samples)
        {
            var from = Math.Max(0, samples.Count - Samples);
            for (var i = from; i < samples.Count; i++)
            {
                income[incomeNext] = (int)Math.Clamp(Positive(samples[i], "income"), 0, int.MaxValue);
                incomeNext = (incomeNext + 1) % Samples;
                incomeCount = Math.Min(Samples, incomeCount + 1);
            }
        }
        sinceSample = Math.Clamp(Number(o, "sinceSample"), 0, SampleSeconds);
    }

    private void Clear()
    {
        SecondsPlayed = 0;
        Taps = CoinsFromTaps = CoinsFromIncome = CoinsFromRewards = PiecesBuilt = VideosWatched = GemsEarned = GemsSpent = 0;
        BestIncome = 0;
        Array.Clear(HouseSeconds);
        incomeCount = incomeNext = 0;
        sinceSample = 0;
    }

    private static double Positive(JsonNode? node, string key)
    {
        var value = node?.GetValue<double>() ?? throw new FormatException($"'{key}' holds an empty entry");
        if (!double.IsFinite(value) || value < 0) throw new FormatException($"'{key}' holds {value}");
        return value;
    }

    private static double Number(JsonObject o, string key) => o[key] is { } node ? Positive(node, key) : 0;

    private static long Long(JsonObject o, string key)
    {
        var value = Number(o, key);
        if (value % 1 != 0 || value > long.MaxValue) throw new FormatException($"'{key}' is {value}, not a count");
        return (long)value;
    }

    /// <summary>The statistics as the file holds them.</summary>
    public JsonObject ToJson() => JsonNode.Parse(FileBytes())!.AsObject();

    // The file's bytes are written into a buffer kept from one save moment to the next.
    private readonly System.Buffers.ArrayBufferWriter<byte> fileBuffer = new(1024);

    /// <summary>The statistics file's text, written straight into <paramref name="w"/>.</summary>
    private void WriteJson(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteNumber("version", Version);
        w.WriteNumber("secondsPlayed", Math.Round(SecondsPlayed, 2));
        w.WriteNumber("taps", Taps);
        w.WriteNumber("coinsFromTaps", CoinsFromTaps);
        w.WriteNumber("coinsFromIncome", CoinsFromIncome);
        w.WriteNumber("coinsFromRewards", CoinsFromRewards);
        w.WriteNumber("piecesBuilt", PiecesBuilt);
        w.WriteNumber("videosWatched", VideosWatched);
        w.WriteNumber("gemsEarned", GemsEarned);
        w.WriteNumber("gemsSpent", GemsSpent);
        w.WriteNumber("bestIncome", BestIncome);
        w.WriteStartArray("houseSeconds");
        foreach (var s in HouseSeconds) w.WriteNumberValue(Math.Round(s, 2));
        w.WriteEndArray();
        w.WriteStartArray("income");
        for (var i = 0; i < incomeCount; i++) w.WriteNumberValue(income[(incomeNext - incomeCount + i + Samples) % Samples]);
        w.WriteEndArray();
        w.WriteNumber("sinceSample", Math.Round(sinceSample, 2));
        w.WriteEndObject();
    }

    /// <summary>The bytes the statistics file holds now, as <see cref="Write"/> writes them.</summary>
    public ReadOnlySpan<byte> FileBytes()
    {
        fileBuffer.ResetWrittenCount();
        using (var writer = new Utf8JsonWriter(fileBuffer)) WriteJson(writer);
        return fileBuffer.WrittenSpan;
    }

    /// <summary>Writes the statistics file (at every save moment); a failure is said in the log and tried again at the next.</summary>
    public void Write()
    {
        try
        {
            DataFiles.EnsureFolder(Game.dataFolder);
            DataFiles.Replace(FilePath, FileBytes());
            FileProblem = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (FileProblem != e.Message) Scene.Log.Warning($"The statistics file could not be written: {e.Message}");
            FileProblem = e.Message;
        }
    }
}
