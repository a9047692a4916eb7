namespace Tandem.Game.Spawning;

/// <summary>Collectable runs: one or two lines of pick-ups winding around the ring, at most one boost among them.</summary>
public sealed partial class ObstacleManager
{
    private IEnumerable<Wait> CollectableRun(int spawnDirection)
    {
        var game = Game!;
        var spawnCollectables = true;
        var boostSpawned = false;
        var tempTime = game.spawnTime;
        var tempPoint = 0;
        var tempPoint_2 = 4;
        var spawnAmount = 0;
        var maxSpawnAmount = Random.RangeInclusive(6, 11);
        if (Random.RangeInclusive(0, game.bonusLevelChance - 1) == 1) maxSpawnAmount = game.bonusLevelSpawnAmount;
        var doubleHelix = Random.RangeInclusive(0, 1) == 1;

        yield return Wait.Seconds(tempTime * 0.5f);
        while (spawnCollectables && !game.gameOver && !game.boostOngoing)
        {
            yield return Wait.Seconds(tempTime / 8.5f);
            tempPoint = Step(tempPoint, spawnDirection);
            tempPoint_2 = Step(tempPoint_2, spawnDirection);

            var c = Random.RangeInclusive(0, 14);
            if (c is 2 or 3) PlaceAt(collectable_Big, tempPoint);
            else if (c == 1 && !boostSpawned && !game.boostOngoing && !spawningSpecial && !game.boostWaitSpawn)
            {
                PlaceAt(collectable_Boost, tempPoint);
                boostSpawned = true;
            }
            else PlaceAt(collectables_1, tempPoint);

            if (doubleHelix) PlaceAt(collectables_1, tempPoint_2);
            spawnAmount++;
            if (spawnAmount == maxSpawnAmount) spawnCollectables = false;
            yield return Wait.Frame;
        }
        yield return Wait.Frame;
        yield return Wait.Seconds(game.spawnTime);
    }

    /// <summary>One step around the ring: forward for direction 0, back for direction 1, wrapping at the ends.</summary>
    private int Step(int index, int direction)
    {
        var count = spawnPoints.Count;
        if (direction == 0) return index + 1 >= count ? 0 : index + 1;
        return index - 1 < 0 ? count - 1 : index - 1;
    }
}
