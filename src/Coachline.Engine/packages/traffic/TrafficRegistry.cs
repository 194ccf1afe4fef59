using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// The cars and obstacles of one game, for the cars' look ahead. The cars are sorted into a grid
/// of square cells once a frame, so a car looking ahead reads the few cars in the cells round it
/// instead of every car in town.
/// </summary>
internal sealed class TrafficRegistry
{
    /// <summary>Side of a grid cell in world units: about a car's look ahead.</summary>
    public const float CellSize = 24f;

    /// <summary>How far a car may move between the grid's sorting and a look that finds it.</summary>
    private const float Drift = 2f;

    private const int BucketCount = 1024;

    public readonly List<TrafficCar> Cars = [];
    public readonly List<TrafficObstacle> Obstacles = [];

    // A hash grid kept in arrays: the first car of each bucket, then each car's next in its bucket.
    private readonly int[] _heads = new int[BucketCount];
    private int[] _next = new int[64];
    private long[] _cells = new long[64];
    private TrafficCar[] _sorted = new TrafficCar[64];
    private readonly List<TrafficCar> _found = new(64);
    private long _sortedFrame = -1;
    private float _largestReach;

    public static TrafficRegistry For(GameHost host) => host.Local<TrafficRegistry>();

    public void Add(TrafficCar car)
    {
        Cars.Add(car);
        _sortedFrame = -1;
    }

    public void Remove(TrafficCar car)
    {
        Cars.Remove(car);
        _sortedFrame = -1;
    }

    /// <summary>
    /// Every car with any part of its footprint within <paramref name="radius"/> of
    /// <paramref name="position"/> (seen from above), and some a little further; the list is
    /// reused by the next call.
    /// </summary>
    public List<TrafficCar> CarsNear(Vector3 position, float radius, long frame)
    {
        if (frame != _sortedFrame)
        {
            Sort(frame);
        }
        _found.Clear();
        float reach = radius + Drift + _largestReach;
        int x0 = Cell(position.X - reach);
        int x1 = Cell(position.X + reach);
        int z0 = Cell(position.Z - reach);
        int z1 = Cell(position.Z + reach);
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                long key = Key(x, z);
                for (int i = _heads[Bucket(key)] - 1; i >= 0; i = _next[i] - 1)
                {
                    if (_cells[i] == key)
                    {
                        _found.Add(_sorted[i]);
                    }
                }
            }
        }
        return _found;
    }

    private void Sort(long frame)
    {
        _sortedFrame = frame;
        int count = Cars.Count;
        if (_sorted.Length < count)
        {
            int size = Math.Max(count, _sorted.Length * 2);
            _sorted = new TrafficCar[size];
            _next = new int[size];
            _cells = new long[size];
        }
        Array.Clear(_heads);
        _largestReach = 0f;
        for (int i = 0; i < count; i++)
        {
            var car = Cars[i];
            var p = car.Transform.Position;
            long key = Key(Cell(p.X), Cell(p.Z));
            int bucket = Bucket(key);
            _sorted[i] = car;
            _cells[i] = key;
            // Stored one up, so a cleared bucket (0) means empty.
            _next[i] = _heads[bucket];
            _heads[bucket] = i + 1;
            _largestReach = MathF.Max(_largestReach, 0.5f * MathF.Sqrt((car.Length * car.Length) + (car.Width * car.Width)));
        }
        // Cars left over from a longer list are let go.
        Array.Clear(_sorted, count, _sorted.Length - count);
    }

    private static int Cell(float coordinate) => (int)MathF.Floor(Math.Clamp(coordinate, -1e7f, 1e7f) / CellSize);

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    private static int Bucket(long key) => (int)((ulong)(key * unchecked((long)0x9E3779B97F4A7C15)) >> 54) & (BucketCount - 1);
}
