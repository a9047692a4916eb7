namespace Tandem.Game.Players;

/// <summary>
/// The save as the attract mode's demo run sees it: while <see cref="Discarding"/>, writes land in memory only
/// (the demo reads back what it wrote, so it plays as any run) and are dropped when the demo ends. The player's
/// high score, collected total, level and run count never hear of the demo.
/// </summary>
public sealed class AttractStore(IKeyValueStore saved) : IKeyValueStore
{
    private readonly Dictionary<string, (int Int, float Float, bool IsFloat)> demo = new();
    private bool demoDeletedAll;
    private bool discarding;

    /// <summary>The player's own save behind the demo's.</summary>
    public IKeyValueStore Saved => saved;

    public bool Discarding
    {
        get => discarding;
        set
        {
            discarding = value;
            demo.Clear();
            demoDeletedAll = false;
        }
    }

    public int GetInt(string key)
    {
        if (!discarding) return saved.GetInt(key);
        if (demo.TryGetValue(key, out var v)) return v.IsFloat ? 0 : v.Int;
        return demoDeletedAll ? 0 : saved.GetInt(key);
    }

    public float GetFloat(string key)
    {
        if (!discarding) return saved.GetFloat(key);
        if (demo.TryGetValue(key, out var v)) return v.IsFloat ? v.Float : 0f;
        return demoDeletedAll ? 0f : saved.GetFloat(key);
    }

    public bool HasKey(string key) =>
        discarding ? demo.ContainsKey(key) || (!demoDeletedAll && saved.HasKey(key)) : saved.HasKey(key);

    public void SetInt(string key, int value)
    {
        if (discarding) demo[key] = (value, 0f, false);
        else saved.SetInt(key, value);
    }

    public void SetFloat(string key, float value)
    {
        if (discarding) demo[key] = (0, value, true);
        else saved.SetFloat(key, value);
    }

    public void DeleteAll()
    {
        if (!discarding)
        {
            saved.DeleteAll();
            return;
        }
        demo.Clear();
        demoDeletedAll = true;
    }

    public void Flush() => saved.Flush();

    public bool Close() => saved.Close();
}

/// <summary>The analytics as the demo run sees them: a demo's runs are not the player's, so they are not reported.</summary>
public sealed class AttractAnalytics(IAnalytics saved, AttractStore store) : IAnalytics
{
    public void Initialize() => saved.Initialize();

    public void GameStarted()
    {
        if (!store.Discarding) saved.GameStarted();
    }

    public void GameFinished(float score)
    {
        if (!store.Discarding) saved.GameFinished(score);
    }
}
