namespace Jellimo.Platform;

/// <summary>A uniform whole-number source. The game's rolls all come from <see cref="Game"/>; cosmetic effects draw on
/// <see cref="Cosmetic"/> so that whether a frame is drawn never changes the game.</summary>
public sealed class Rng(int seed)
{
    private Random _random = new(seed);

    public static Rng Game { get; private set; } = new(Environment.TickCount);
    public static Rng Cosmetic { get; private set; } = new(Environment.TickCount ^ 0x5eed);

    public static void Seed(int seed)
    {
        Game = new Rng(seed);
        Cosmetic = new Rng(unchecked(seed * 31 + 7));
    }

    /// <summary>A whole number in [min, max); an empty range gives min.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A number in [min, max].</summary>
    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    public float Value() => (float)_random.NextDouble();
}
