namespace Tandem.Game.Spawning;

/// <summary>Collectable runs: one or two lines of pick-ups winding around the ring, at most one boost among them.</summary>
public sealed partial class ObstacleManager
{
    /// <summary>
    /// Where a collectable run is while the spawner lays it out, step by step in its own routine (a routine of
    /// the run's own would be made anew for every run).
    /// </summary>
    private struct CollectableRun
    {
        public float TempTime;
        public int TempPoint;
        public int TempPoint2;
        public int SpawnAmount;
        public int MaxSpawnAmount;
        public bool SpawnCollectables;
        public bool BoostSpawned;
        public bool DoubleHelix;
    }

    /// <summary>A new run: how many pick-ups it lays (a special level's chance makes it long) and whether in two lines.</summary>
    private CollectableRun BeginCollectableRun(GameManager game)
    {
        var run = new CollectableRun
        {
            SpawnCollectables = true,
            TempTime = game.spawnTime,
            TempPoint = 0,
            TempPoint2 = 4,
            MaxSpawnAmount = Random.RangeInclusive(6, 11),
        };
        if (Random.RangeInclusive(0, game.bonusLevelChance - 1) == 1) run.MaxSpawnAmount = game.bonusLevelSpawnAmount;
        run.DoubleHelix = Random.RangeInclusive(0, 1) == 1;
        return run;
    }

    private static bool RunGoesOn(in CollectableRun run, GameManager game) =>
        run.SpawnCollectables && !game.gameOver && !game.boostOngoing;

    /// <summary>The run's next pick-ups, one step further around the ring: a big one now and then, at most one boost.</summary>
    private void PlaceRunStep(ref CollectableRun run, GameManager game, int spawnDirection)
    {
        run.TempPoint = Step(run.TempPoint, spawnDirection);
        run.TempPoint2 = Step(run.TempPoint2, spawnDirection);

        var c = Random.RangeInclusive(0, 14);
        if (c is 2 or 3) PlaceAt(collectable_Big, run.TempPoint);
        else if (c == 1 && !run.BoostSpawned && !game.boostOngoing && !spawningSpecial && !game.boostWaitSpawn)
        {
            PlaceAt(collectable_Boost, run.TempPoint);
            run.BoostSpawned = true;
        }
        else PlaceAt(collectables_1, run.TempPoint);

        if (run.DoubleHelix) PlaceAt(collectables_1, run.TempPoint2);
        run.SpawnAmount++;
        if (run.SpawnAmount == run.MaxSpawnAmount) run.SpawnCollectables = false;
    }

    /// <summary>One step around the ring: forward for direction 0, back for direction 1, wrapping at the ends.</summary>
    private int Step(int index, int direction)
    {
        var count = spawnPoints.Count;
        if (direction == 0) return index + 1 >= count ? 0 : index + 1;
        return index - 1 < 0 ? count - 1 : index - 1;
    }
}
