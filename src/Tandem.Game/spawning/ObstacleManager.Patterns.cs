/*
 * Picks and places a single obstacle per routine run, with a separate weighted table for each of
 * five levels. A routine draws a ring point and a roll, then walks an if-chain whose bounds are
 * cumulative, so a branch's weight is its bound minus the one before. The chosen template goes to
 * the centre or to the drawn point, and the routine then yields one frame and ends. GatedRing and
 * Pair settle the choices that depend on the hug bar and the spawn direction.
 */
namespace Tandem.Game.Spawning;

/// <summary>The five level patterns: one obstacle a cycle from the tier's weighted table.</summary>
public sealed partial class ObstacleManager
{
    /// <summary>
    /// As an iterator, this runs nothing when called; the draw and the placing happen when the
    /// returned enumerator is first advanced.
    /// </summary>
    private IEnumerator<Wait> SpawnLevel_1(int spawnDirection)
    {
        var p = RandomPoint();
        // Out of 12, the weights are 5, 2, 2, 1 and 2: a roll of 7 fails the first test and passes
        // the second, while 11 and 12 fall through to the point obstacle.
        var r = Random.RangeInclusive(1, 12);
        if (r <= 5) PlaceAtCentre(obstacle_Middle_1);
        else if (r <= 7) PlaceAtCentre(obstacle_Big_1);
        else if (r <= 9) PlaceAtCentre(obstacle_VanillaRing_1);
        else if (r == 10) GatedRing(obstacle_VanillaRing_1, obstacle_1, p);
        else PlaceAt(obstacle_1, p);
        yield return Wait.Frame;
    }

    private IEnumerator<Wait> SpawnLevel_2(int spawnDirection)
    {
        var p = RandomPoint();
        // The upper limit must move with the bounds: the final else takes only 13 here, so raising
        // the limit alone would add weight to the point obstacle.
        var r = Random.RangeInclusive(1, 13);
        if (r <= 5) PlaceAtCentre(obstacle_Big_1);
        else if (r <= 7) PlaceAtCentre(obstacle_Middle_1);
        else if (r <= 9) PlaceAtCentre(obstacle_VanillaRing_1);
        else if (r == 10) GatedRing(obstacle_VanillaRing_1, obstacle_1, p);
        else if (r <= 12) PlaceAtCentre(Pair(obstalce_Big_Rot_1, obstalce_Big_Rot_2, spawnDirection));
        else PlaceAt(obstacle_1, p);
        yield return Wait.Frame;
    }

    private IEnumerator<Wait> SpawnLevel_3(int spawnDirection)
    {
        var p = RandomPoint();
        // Rolls 8 and 9 place the big ring whatever the hug bar holds; only a 10 consults it.
        var r = Random.RangeInclusive(1, 14);
        if (r <= 2) PlaceAtCentre(Pair(obstalce_Big_Rot_1, obstalce_Big_Rot_2, spawnDirection));
        else if (r <= 4) PlaceAtCentre(Pair(obstacle_Big_Rot_Fast_1, obstacle_Big_Rot_Fast_2, spawnDirection));
        else if (r <= 6) PlaceAtCentre(Pair(obstacle_PikeBall_1, obstacle_PikeBall_2, spawnDirection));
        else if (r == 7) PlaceAtCentre(obstacle_Middle_1);
        else if (r <= 9) PlaceAtCentre(obstacle_Big_Ring_1);
        else if (r == 10) GatedRing(obstacle_Big_Ring_1, obstacle_SinglePikeBall_1, p);
        else if (r <= 12) PlaceAtCentre(obstacle_Big_2);
        else PlaceAt(obstacle_SinglePikeBall_1, p);
        yield return Wait.Frame;
    }

    private IEnumerator<Wait> SpawnLevel_4(int spawnDirection)
    {
        var p = RandomPoint();
        var r = Random.RangeInclusive(1, 15);
        if (r == 1) PlaceAtCentre(Pair(obstalce_Big_Rot_1, obstalce_Big_Rot_2, spawnDirection));
        else if (r <= 5) PlaceAtCentre(Pair(obstacle_Big_Rot_Fast_1, obstacle_Big_Rot_Fast_2, spawnDirection));
        else if (r <= 7) PlaceAtCentre(Pair(obstacle_PikeBall_1, obstacle_PikeBall_2, spawnDirection));
        else if (r == 8) PlaceAtCentre(obstacle_Middle_1);
        else if (r <= 10) PlaceAtCentre(obstacle_Big_Ring_1);
        else if (r == 11) GatedRing(obstacle_Big_Ring_1, obstacle_SinglePikeBall_1, p);
        else if (r == 12) PlaceAtCentre(obstacle_Big_2);
        else if (r <= 14) PlaceAtCentre(Pair(obstacle_Big_2_Rot_1, obstacle_Big_2_Rot_2, spawnDirection));
        else PlaceAt(obstacle_SinglePikeBall_1, p);
        yield return Wait.Frame;
    }

    private IEnumerator<Wait> SpawnLevel_5(int spawnDirection)
    {
        var p = RandomPoint();
        // The fast rotating pair is the likeliest result, with rolls 2 to 5, or 4 in 18.
        var r = Random.RangeInclusive(1, 18);
        if (r == 1) PlaceAtCentre(Pair(obstalce_Big_Rot_1, obstalce_Big_Rot_2, spawnDirection));
        else if (r <= 5) PlaceAtCentre(Pair(obstacle_Big_Rot_Fast_1, obstacle_Big_Rot_Fast_2, spawnDirection));
        else if (r <= 7) PlaceAtCentre(Pair(obstacle_PikeBall_1, obstacle_PikeBall_2, spawnDirection));
        else if (r == 8) PlaceAtCentre(obstacle_Middle_1);
        else if (r == 9) PlaceAtCentre(obstacle_Big_Ring_1);
        else if (r == 10) GatedRing(obstacle_Big_Ring_1, obstacle_SinglePikeBall_1, p);
        else if (r == 11) PlaceAtCentre(obstacle_Big_2);
        else if (r <= 13) PlaceAtCentre(Pair(obstacle_Big_2_Rot_1, obstacle_Big_2_Rot_2, spawnDirection));
        else if (r <= 15) PlaceAtCentre(obstacle_Ring_Tunnel_1);
        else if (r == 16) GatedRing(obstacle_Ring_Tunnel_1, obstacle_SinglePikeBall_1, p);
        else PlaceAt(obstacle_SinglePikeBall_1, p);
        yield return Wait.Frame;
    }

    /// <summary>A ring only while the hug bar holds at least a tenth; otherwise the point obstacle at p.</summary>
    private void GatedRing(Template? ring, Template? point, int p)
    {
        // The bar is read at the moment of placing, and exactly 0.1 still gives the ring.
        if (hugBar.FillAmount >= 0.1f) PlaceAtCentre(ring);
        else PlaceAt(point, p);
    }

    /// <summary>
    /// Any direction other than 0 selects the second template, the same split that Step uses for
    /// forward and back.
    /// </summary>
    private static Template? Pair(Template? first, Template? second, int direction) => direction == 0 ? first : second;
}
