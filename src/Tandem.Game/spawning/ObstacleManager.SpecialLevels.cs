/*
 * Picks a special level for the current tier and plays it as one timed sequence. Control goes from
 * StartSpecial through StartSpecialLevel into a SpawnSpecial method, which hands Special a body:
 * Fixed (directly or through Repeat), SteppingLine or CountedSeries. Special plays the shared
 * opening and closing and passes on each wait of the body between them. The caller must set
 * spawningSpecial before starting a level, because the bodies lay nothing without it and clear it
 * when their series is done. That clearing lets the spawn cycle go on while Special still fades
 * the tint out.
 */
namespace Tandem.Game.Spawning;

/// <summary>
/// The thirteen special levels: each tints the tunnel, lays its own series of obstacles, hands the tunnel back,
/// and a second later announces its end and fades the tint away.
/// </summary>
public sealed partial class ObstacleManager
{
    private void StartSpecial(int tier)
    {
        // Tier 1 draws from levels 10, 12 and 13, tier 2 from 10 to 13, and other tiers from 1 to
        // 9. A tier 2 draw of 3, for instance, gives level 12.
        var pick = tier switch
        {
            1 => Random.RangeInclusive(1, 3) switch { 1 => 10, 2 => 12, _ => 13 },
            2 => 9 + Random.RangeInclusive(1, 4),
            _ => Random.RangeInclusive(1, 9),
        };
        StartSpecialLevel(pick);
    }

    /// <summary>Starts special level 1 to 13 under its sequence's name; the cycle's pick comes here, and tests start one directly.</summary>
    internal void StartSpecialLevel(int level)
    {
        switch (level)
        {
            case 1: StartSequence(SpawnSpecial_1()); break;
            case 2: StartSequence(SpawnSpecial_2()); break;
            case 3: StartSequence(SpawnSpecial_3()); break;
            case 4: StartSequence(SpawnSpecial_4()); break;
            case 5: StartSequence(SpawnSpecial_5()); break;
            case 6: StartSequence(SpawnSpecial_6()); break;
            case 7: StartSequence(SpawnSpecial_7()); break;
            case 8: StartSequence(SpawnSpecial_8()); break;
            case 9: StartSequence(SpawnSpecial_9()); break;
            case 10: StartSequence(SpawnSpecial_10()); break;
            case 11: StartSequence(SpawnSpecial_11()); break;
            case 12: StartSequence(SpawnSpecial_12()); break;
            // Level 13, and also any number outside 1 to 12, lands here.
            default: StartSequence(SpawnSpecial_13()); break;
        }
    }

    /// <summary>One step of a fixed series: what to lay, and the wait before the next one (none after the last).</summary>
    private readonly record struct Lay(Action Place, float WaitAfter);

    private IEnumerator<Wait> SpawnSpecial_1() => Special(false, _ => Repeat(6, () => PlaceAtCentre(obstacle_Big_1), specialSpawnInterval));

    private IEnumerator<Wait> SpawnSpecial_2() =>
        Special(true, d => Repeat(6, () => PlaceAtCentre(Pair(obstacle_Big_Rot_Fast_1, obstacle_Big_Rot_Fast_2, d)), specialSpawnInterval));

    private IEnumerator<Wait> SpawnSpecial_3() => Special(true, d => SteppingLine(obstacle_SinglePikeBall_Small_1, 0.25f, d));

    private IEnumerator<Wait> SpawnSpecial_4() => Special(true, d => SteppingLine(obstacle_1, 0.45f, d));

    private IEnumerator<Wait> SpawnSpecial_5() => Special(false, _ => CountedSeries());

    /// <summary>
    /// The 0 in the last entry is not waited for: Fixed skips the last wait unless
    /// releaseAfterLastWait is set.
    /// </summary>
    private IEnumerator<Wait> SpawnSpecial_6() => Special(false, _ => Fixed(
    [
        new(() => PlaceAtCentre(obstacle_Big_1), specialSpawnInterval),
        new(() => PlaceAtCentre(obstacle_Big_1), specialSpawnInterval),
        new(() => PlaceAtCentre(obstacle_Ring_Tunnel_1), specialSpawnInterval),
        new(() => PlaceAtCentre(obstacle_Big_1), 1.5f),
        new(() => PlaceAtCentre(obstacle_Big_2_Rot_1), 1.5f),
        new(() => PlaceAtCentre(obstacle_Big_2_Rot_2), 1.5f),
        new(() => PlaceAtCentre(obstacle_Ring_Tunnel_1), 0f),
    ]));

    /// <summary>
    /// With releaseAfterLastWait the sixth wait counts too, so the spawn cycle is held for one more
    /// second after the last obstacle.
    /// </summary>
    private IEnumerator<Wait> SpawnSpecial_7() => Special(false, _ => Fixed(
    [
        new(() => PlaceAtCentre(obstacle_PikeBall_2), 1f),
        new(() => PlaceAtCentre(obstacle_PikeBall_1), 1f),
        new(() => PlaceAtCentre(obstacle_PikeBall_2), 1f),
        new(() => PlaceAtCentre(obstacle_PikeBall_2), 1f),
        new(() => PlaceAtCentre(obstacle_PikeBall_1), 1f),
        new(() => PlaceAtCentre(obstacle_PikeBall_2), 1f),
    ], releaseAfterLastWait: true));

    private IEnumerator<Wait> SpawnSpecial_8() => Special(false, _ => Fixed(
    [
        new(() => PlaceAtCentre(obstalce_Big_Rot_1), 1.75f),
        new(() => PlaceAtCentre(obstalce_Big_Rot_2), 1.75f),
        new(() => PlaceAtCentre(obstacle_Ring_Tunnel_1), specialSpawnInterval),
        new(() => PlaceAtCentre(obstalce_Big_Rot_1), 1.6f),
        new(() => PlaceAtCentre(obstalce_Big_Rot_2), 1.75f),
        new(() => PlaceAtCentre(obstacle_Ring_Tunnel_1), 1.6f),
        new(() => PlaceAtCentre(obstalce_Big_Rot_1), 1.6f),
        new(() => PlaceAtCentre(obstalce_Big_Rot_2), 0f),
    ]));

    /// <summary>
    /// RandomPoint is called inside the lambda, so each of the eight gets a fresh draw; called
    /// outside it, one point would serve for all. The same point can still come up twice.
    /// </summary>
    private IEnumerator<Wait> SpawnSpecial_9() => Special(false, _ => Repeat(8, () => PlaceAt(obstacle_SinglePikeBall_1, RandomPoint()), specialSpawnInterval));

    private IEnumerator<Wait> SpawnSpecial_10() => Special(false, _ => Fixed(
    [
        new(() => PlaceAtCentre(obstacle_Big_1), 2f),
        new(() => PlaceAtCentre(obstacle_Big_1), 2f),
        new(() => PlaceAtCentre(obstacle_VanillaRing_1), 2f),
        new(() => PlaceAtCentre(obstacle_Big_1), 2f),
        new(() => PlaceAtCentre(obstacle_VanillaRing_1), 0f),
    ]));

    private IEnumerator<Wait> SpawnSpecial_11() => Special(false, _ => Fixed(
    [
        new(() => PlaceAtCentre(obstalce_Big_Rot_1), 2f),
        new(() => PlaceAtCentre(obstalce_Big_Rot_2), 2f),
        new(() => PlaceAtCentre(obstalce_Big_Rot_1), 2f),
        new(() => PlaceAtCentre(obstalce_Big_Rot_2), 2f),
        new(() => PlaceAtCentre(obstalce_Big_Rot_1), 2f),
        new(() => PlaceAtCentre(obstacle_VanillaRing_1), 0f),
    ]));

    private IEnumerator<Wait> SpawnSpecial_12() => Special(false, _ => Repeat(8, () => PlaceAt(obstacle_SinglePikeBall_1, RandomPoint()), 1.45f));

    private IEnumerator<Wait> SpawnSpecial_13() => Special(false, _ => Repeat(6, () => PlaceAtCentre(obstacle_Big_1), 2f));

    /// <summary>The frame every special level shares, around its body.</summary>
    private IEnumerator<Wait> Special(bool drawsDirection, Func<int, IEnumerable<Wait>> body)
    {
        // With the 1.2 s wait in Spawner and the two-second fade below, about 4.45 s pass between
        // the choice of a special level and its first obstacle.
        yield return Wait.Seconds(1.25f);
        speedFake_2.Emitting = false;
        specialEffect_1.Emitting = true;
        // Levels that use no direction get 0 and take no number from Random, so changing this flag
        // for a level shifts the draws that follow.
        var direction = drawsDirection ? Random.RangeInclusive(0, 1) : 0;
        var t = 0f;
        GameEvents.Raise(this, OnSpecialStart, nameof(OnSpecialStart));

        var k = Random.RangeInclusive(1, 3);
        var tempColor = k switch { 1 => specialColor_1, 2 => specialColor_2, _ => specialColor_3 };
        while (t < 1f)
        {
            // Adding half the frame time makes the fade last about two seconds; t can end a little
            // above 1.
            t += Time.DeltaTime * 0.5f;
            SetBackground(Blend.Lerp(normalColor, tempColor, t));
            yield return Wait.Frame;
        }

        foreach (var wait in body(direction)) yield return wait;

        t = 0f;
        yield return Wait.Seconds(1f);
        // After a game over the speed effect stays off. A missing GameManager does not count as
        // game over here, while in the bodies it stops the laying.
        if (Game is not { gameOver: true }) speedFake_2.Emitting = true;
        specialEffect_1.Emitting = false;
        // Raised even when the body laid nothing, so listeners get a stop for each start as long
        // as the sequence runs to its end.
        GameEvents.Raise(this, OnSpecialStop, nameof(OnSpecialStop));
        while (t < 1f)
        {
            t += Time.DeltaTime * 0.5f;
            SetBackground(Blend.Lerp(tempColor, normalColor, t));
            yield return Wait.Frame;
        }
        yield return Wait.Frame;
    }

    /// <summary>A fixed series: laid whole once it begins, even past the end of the run; nothing if the run is over first.</summary>
    private IEnumerable<Wait> Fixed(Lay[] series, bool releaseAfterLastWait = false)
    {
        // Checked once, before the first placement. A null Game fails the pattern as well, so
        // nothing is laid without a manager.
        if (!spawningSpecial || Game is not { gameOver: false } || !spawning) yield break;
        for (var i = 0; i < series.Length; i++)
        {
            series[i].Place();
            var last = i == series.Length - 1;
            if (!last || releaseAfterLastWait) yield return Wait.Seconds(series[i].WaitAfter);
        }
        spawningSpecial = false;
        yield return Wait.Frame;
    }

    private IEnumerable<Wait> Repeat(int count, Action place, float interval)
    {
        // The same delegate fills each entry and runs afresh at each placement. The last entry's
        // interval goes unused, so six placements 0.8 s apart span 4 s.
        var series = new Lay[count];
        for (var i = 0; i < count; i++) series[i] = new Lay(place, interval);
        return Fixed(series);
    }

    /// <summary>A line winding around the ring one point per step, 10 to 17 long; it stops at once when the run ends.</summary>
    private IEnumerable<Wait> SteppingLine(Template? template, float spacing, int direction)
    {
        var spawnAmount = 0;
        var tempPoint = Random.RangeInclusive(0, spawnPoints.Count - 1);
        var maxSpawnAmount = Random.RangeInclusive(10, 17);
        while (spawningSpecial && Game is { gameOver: false } && spawning)
        {
            tempPoint = Step(tempPoint, direction);
            PlaceAt(template, tempPoint);
            spawnAmount++;
            // Cleared together with the last obstacle, before its wait, so the cycle can go on at
            // once; CountedSeries clears it only after the wait.
            if (spawnAmount == maxSpawnAmount) spawningSpecial = false;
            yield return Wait.Seconds(spacing);
        }
    }

    /// <summary>Big bars at the centre, one more than drawn; the cycle is released after the wait that follows the last.</summary>
    private IEnumerable<Wait> CountedSeries()
    {
        var spawnAmount = Random.RangeInclusive(10, 15);
        var tempSpawnAmount = 0;
        // The count starts at 0 and the test is <=, so a draw of 10 lays 11 bars and a draw of 15
        // lays 16. The run is checked again before each bar, so the series can stop midway, where
        // Fixed would go on.
        while (spawningSpecial && Game is { gameOver: false } && spawning && tempSpawnAmount <= spawnAmount)
        {
            PlaceAtCentre(obstacle_Big_1);
            tempSpawnAmount++;
            yield return Wait.Seconds(specialSpawnInterval);
        }
        spawningSpecial = false;
    }

    /// <summary>
    /// Null until a special level first sets the background. After a fade-out it keeps the last
    /// blended colour, so SkyColor goes on reading from here.
    /// </summary>
    private Color? specialSky;

    /// <summary>The sky's colour apart from a pick-up's flash: the run's own, or a special level's tint as it stands.</summary>
    public Color SkyColor => specialSky ?? normalColor;

    private void SetBackground(Color color)
    {
        specialSky = color;
        if (mainCam is not null) mainCam.BackgroundColor = color;
    }
}
