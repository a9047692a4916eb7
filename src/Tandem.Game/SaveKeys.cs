namespace Tandem.Game;

/// <summary>
/// Every key the game saves, with its type and the values that make sense for it. Counts stop far below the
/// 32-bit limit, so a run added on top can never wrap one; a level below 0, a negative count or a NaN score
/// cannot be stored. The command line's <c>--set</c> takes these types too.
/// </summary>
public static class SaveKeys
{
    public const int MaxCount = 1_000_000_000;
    public const int MaxLevel = 100_000;

    public static readonly StoredKeys Known = new(
    [
        new StoredKey("SessionCount", StoredType.Int, 0, MaxCount),
        new StoredKey("TotalCollected", StoredType.Int, 0, MaxCount),
        // 0 is a fresh save: the game starts it at level 1.
        new StoredKey("CurrentLevel", StoredType.Int, 0, MaxLevel),
        new StoredKey("TutorialCheck", StoredType.Int, 0, 1),
        new StoredKey("Sound", StoredType.Int, 0, 1),
        new StoredKey("Highscore", StoredType.Float, 0, 1e15),
        new StoredKey("LevelProgress", StoredType.Float, 0, 1000),
        new StoredKey("XpRequired", StoredType.Float, 0, 1e30),
    ]);
}
