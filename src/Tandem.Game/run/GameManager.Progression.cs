namespace Tandem.Game.Run;

/// <summary>The run's speed and spawn time through six tiers, shortened and tightened by the player's level.</summary>
public sealed partial class GameManager
{
    /// <summary>The speed tier of the run, 1 to 6, by which the spawner picks its patterns; not the player's level (<see cref="currentLevel"/>).</summary>
    public int currentLvlNumb;
    private float t_speed;
    /// <summary>How fast obstacles and pick-ups rise toward the pair now.</summary>
    public float gameSpeed;
    /// <summary>The spawner's pause between spawns now, in seconds.</summary>
    public float spawnTime;

    /// <summary>Tier 1's starting <see cref="gameSpeed"/>.</summary>
    public float startSpeed = 5f;
    /// <summary>Tier 1's closing <see cref="gameSpeed"/>.</summary>
    public float endSpeed = 20f;
    /// <summary>Tier 1's nominal duration, in seconds (shortened by <see cref="progressMultiplier"/>).</summary>
    public float endSpeedDuration = 60f;
    /// <summary>Tier 1's starting <see cref="spawnTime"/>.</summary>
    public float startSpawnTime = 2.5f;
    /// <summary>Tier 1's closing <see cref="spawnTime"/> (lowered by <see cref="spawnTimeProgression"/>).</summary>
    public float endSpawnTime = 1f;

    private float startSpeed_2 = 5f, startSpeed_3 = 5f, startSpeed_4 = 5f, startSpeed_5 = 5f, startSpeed_6 = 5f;
    /// <summary>Tiers 2 to 6's closing <see cref="gameSpeed"/> (each tier starts where the one before ended).</summary>
    public float endSpeed_2 = 20f, endSpeed_3 = 20f, endSpeed_4 = 20f, endSpeed_5 = 20f, endSpeed_6 = 20f;
    /// <summary>Tiers 2 to 4's nominal durations, in seconds.</summary>
    public float endSpeedDuration_2 = 60f, endSpeedDuration_3 = 60f, endSpeedDuration_4 = 60f;
    /// <summary>Tiers 5 and 6's nominal durations, in seconds.</summary>
    public float endSpeedDuration_5 = 120f, endSpeedDuration_6 = 120f;
    private float startSpawnTime_2 = 2.5f, startSpawnTime_3 = 2.5f, startSpawnTime_4 = 2.5f, startSpawnTime_5 = 2.5f, startSpawnTime_6 = 2.5f;
    /// <summary>Tiers 2 to 6's closing <see cref="spawnTime"/>.</summary>
    public float endSpawnTime_2 = 1f, endSpawnTime_3 = 1f, endSpawnTime_4 = 1f, endSpawnTime_5 = 1f, endSpawnTime_6 = 1f;

    /// <summary>Seconds taken off every tier's nominal duration (set from the stored level at start).</summary>
    public float progressMultiplier;

    /// <summary>Seconds taken off every tier's end spawn time (set from the stored level at start).</summary>
    public float spawnTimeProgression;

    /// <summary>Progress through the current tier, 0 to 1 (read by tests and the report).</summary>
    public float TierProgress => t_speed;

    private IEnumerator<Wait> GameProgression()
    {
        while (true)
        {
            if (t_speed >= 1f && currentLvlNumb < 6)
            {
                // End of a tier: the next starts where this one ended.
                t_speed = 0f;
                currentLvlNumb++;
                SetTierStart(currentLvlNumb, gameSpeed, spawnTime);
                continue;
            }
            if (boostOngoing || specialLevelGoing)
            {
                yield return Wait.Frame;
                continue;
            }
            var (s0, s1, duration, p0, p1) = Tier(currentLvlNumb);
            t_speed += Time.DeltaTime / (duration - progressMultiplier);
            // Tier 6 is the last: it holds its end values, and still takes a hug's speed back when the hug ends.
            if (currentLvlNumb >= 6) t_speed = MathF.Min(t_speed, 1f);
            if (!hugging) gameSpeed = Blend.Lerp(s0, s1, t_speed);
            spawnTime = Blend.Lerp(p0, p1 - spawnTimeProgression, t_speed);
            // The tier advances on every second frame, by that frame's time alone.
            yield return Wait.Frame;
            yield return Wait.Frame;
        }
    }

    private (float StartSpeed, float EndSpeed, float Duration, float StartSpawn, float EndSpawn) Tier(int n) => n switch
    {
        1 => (startSpeed, endSpeed, endSpeedDuration, startSpawnTime, endSpawnTime),
        2 => (startSpeed_2, endSpeed_2, endSpeedDuration_2, startSpawnTime_2, endSpawnTime_2),
        3 => (startSpeed_3, endSpeed_3, endSpeedDuration_3, startSpawnTime_3, endSpawnTime_3),
        4 => (startSpeed_4, endSpeed_4, endSpeedDuration_4, startSpawnTime_4, endSpawnTime_4),
        5 => (startSpeed_5, endSpeed_5, endSpeedDuration_5, startSpawnTime_5, endSpawnTime_5),
        _ => (startSpeed_6, endSpeed_6, endSpeedDuration_6, startSpawnTime_6, endSpawnTime_6),
    };

    private void SetTierStart(int n, float speed, float spawn)
    {
        switch (n)
        {
            case 2: startSpeed_2 = speed; startSpawnTime_2 = spawn; break;
            case 3: startSpeed_3 = speed; startSpawnTime_3 = spawn; break;
            case 4: startSpeed_4 = speed; startSpawnTime_4 = spawn; break;
            case 5: startSpeed_5 = speed; startSpawnTime_5 = spawn; break;
            case 6: startSpeed_6 = speed; startSpawnTime_6 = spawn; break;
        }
    }
}
