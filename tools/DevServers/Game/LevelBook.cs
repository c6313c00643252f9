using System.Text.Json;

namespace DevServers.Game;

/// <summary>What one level can give and how fast it can be played, worked out from its map.</summary>
/// <param name="Coins">The coins on the map: a result collects at most these.</param>
/// <param name="MinSeconds">No play of the level is shorter: the unit's walk from the start through every coin.</param>
public sealed record LevelLimits(int Number, int Coins, double MinSeconds)
{
    /// <summary>The best score <paramref name="coins"/> can make: penalties only take points away.</summary>
    public static int MaxScore(int coins) => coins * LevelBook.CoinPoints;
}

/// <summary>
/// The levels the game ships, read from its level files (the game folder's <c>bundles/role/levels</c>: <c>index.json</c>
/// lists the numbers, <c>levelN.json</c> holds a map of rows, '#' wall, 'S' start, 'c' coin). The server checks every
/// result against them; only the levels listed here can be unlocked or played.
/// </summary>
public sealed class LevelBook
{
    /// <summary>Points a coin gives, and the cells a second the unit walks: the rules of game/lua/demo/level.lua.</summary>
    public const int CoinPoints = 100;
    public const double CellsPerSecond = 5;

    /// <summary>The level files' folder under a game folder.</summary>
    public const string LevelsFolder = "bundles/role/levels";

    private readonly SortedDictionary<int, LevelLimits> levels;

    public LevelBook(IEnumerable<LevelLimits> levels) => this.levels = new(levels.ToDictionary(l => l.Number));

    public static readonly LevelBook Empty = new([]);

    public IReadOnlyCollection<int> Numbers => levels.Keys;

    public LevelLimits? Find(int number) => levels.GetValueOrDefault(number);

    /// <summary>The level that follows <paramref name="number"/> in the game's order, or null after the last.</summary>
    public int? Next(int number) => levels.Keys.Where(n => n > number).Cast<int?>().FirstOrDefault();

    /// <summary>Reads the level files of a game folder; throws <see cref="InvalidDataException"/> naming a file that is missing or wrong.</summary>
    public static LevelBook Load(string gameDir)
    {
        string dir = Path.Combine(gameDir, LevelsFolder);
        string indexPath = Path.Combine(dir, "index.json");
        if (!File.Exists(indexPath)) throw new InvalidDataException($"no level index {indexPath}");
        var numbers = Read(indexPath, json => json.GetProperty("levels").EnumerateArray().Select(n => n.GetInt32()).ToArray());
        return new LevelBook(numbers.Select(n =>
        {
            string path = Path.Combine(dir, $"level{n}.json");
            var rows = Read(path, json => json.GetProperty("map").EnumerateArray().Select(r => r.GetString() ?? "").ToArray());
            try
            {
                return FromMap(n, rows);
            }
            catch (InvalidDataException e)
            {
                throw new InvalidDataException($"{path}: {e.Message}");
            }
        }));
    }

    private static T Read<T>(string path, Func<JsonElement, T> read)
    {
        try
        {
            using var json = JsonDocument.Parse(File.ReadAllBytes(path));
            return read(json.RootElement);
        }
        catch (Exception e) when (e is IOException or JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            throw new InvalidDataException($"{path} cannot be read as a level file: {e.Message}");
        }
    }

    /// <summary>The limits of a map given as rows, top row first.</summary>
    public static LevelLimits FromMap(int number, IReadOnlyList<string> rows)
    {
        (int X, int Y)? start = null;
        var coins = new List<(int X, int Y)>();
        for (int y = 0; y < rows.Count; y++)
        for (int x = 0; x < rows[y].Length; x++)
        {
            if (rows[y][x] == 'S') start = (x, y);
            else if (rows[y][x] == 'c') coins.Add((x, y));
        }
        if (start == null) throw new InvalidDataException("the map has no start cell 'S'");
        return new LevelLimits(number, coins.Count, ShortestWalk([start.Value, .. coins]) / CellsPerSecond);
    }

    /// <summary>
    /// A length no walk from the first point through all the others is shorter than: the minimum spanning tree of the
    /// points under straight-line distance (a walk through them is a spanning path, and no path is shorter than a line).
    /// </summary>
    private static double ShortestWalk(IReadOnlyList<(int X, int Y)> points)
    {
        var distance = new double[points.Count];
        var inTree = new bool[points.Count];
        Array.Fill(distance, double.PositiveInfinity);
        distance[0] = 0;
        double total = 0;
        for (int added = 0; added < points.Count; added++)
        {
            int next = -1;
            for (int i = 0; i < points.Count; i++)
                if (!inTree[i] && (next < 0 || distance[i] < distance[next])) next = i;
            inTree[next] = true;
            total += distance[next];
            for (int i = 0; i < points.Count; i++)
            {
                double d = Math.Sqrt(Math.Pow(points[i].X - points[next].X, 2) + Math.Pow(points[i].Y - points[next].Y, 2));
                if (!inTree[i] && d < distance[i]) distance[i] = d;
            }
        }
        return total;
    }
}
