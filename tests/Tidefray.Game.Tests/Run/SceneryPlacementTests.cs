/*
 * Checks decorative parts of the built run scene by finding them under "World" or in the level
 * manager's map sets and stepping the host. Map sets and pooled effects may be switched off when a
 * test begins, so a test switches on what it wants to watch before stepping. Fades depend on where
 * a piece stands, the water on the current level, and lanterns and effects on time passing.
 */
using Tidefray.Engine;
using Tidefray.Game.Run;
using Tidefray.Game.Scenery;

namespace Tidefray.Game.Tests.Run;

/// <summary>The small scenery components in the built scene: the swinging lanterns and the self-hiding effects.</summary>
public sealed class SceneryPlacementTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tidefray-scenery-").FullName;
    private readonly GameHost _host;

    public SceneryPlacementTests() => _host = TestRunScene.Start(_dir);

    public void Dispose()
    {
        _host.Dispose();
        DevSwitches.NoEnemies = false;
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The true includes inactive objects; without it, the map sets and pooled effects that are
    /// switched off would be missed.
    /// </summary>
    private static IEnumerable<T> All<T>() where T : Component =>
        GameObject.Find("World")!.GetComponentsInChildren<T>(true);

    [Fact]
    public void EveryStageGateCarriesASwingingLantern()
    {
        var gates = All<Transform>().Where(t => t.GameObject.Name == "Transition").ToList();
        Assert.Equal(18, gates.Count);
        // A gate without a "Lantern" child gives null through the ?. and fails here as well.
        foreach (var gate in gates) Assert.NotNull(gate.Find("Lantern")?.GameObject.GetComponent<LedRotate>());

        var lm = LevelManager.THIS!;
        // The second set has to be active for its lantern to swing during the steps.
        lm.gameMapState[1].SetActive(true);
        var lantern = lm.gameMapState[1].GetComponentsInChildren<LedRotate>()[0];
        var angles = new List<float>();
        for (int i = 0; i < 90; i++)
        {
            _host.Step();
            angles.Add(lantern.angleRotation);
        }
        // The swing must go at least 5 each way but not beyond 7; the extra 0.01 allows for
        // rounding.
        Assert.InRange(angles.Max(), 5f, 7.01f);
        Assert.InRange(angles.Min(), -7.01f, -5f);
    }

    [Fact]
    public void PooledFlashesAndBurstsHideThemselves()
    {
        var effects = All<AutoDisableObject>().ToArray();
        Assert.NotEmpty(effects);
        var one = effects[0];
        one.GameObject.SetActive(true);
        // The extra 0.1 s makes sure a step falls after the effect's own time is up.
        _host.StepSeconds(one.timeDisable + 0.1f);
        Assert.False(one.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The last two arguments of AlphaFor are where the fade is complete and where it begins. The
    /// rows fit (6 − edge) / 12 held between 0 and 1: an edge at 0 gives 0.5, one at 8 stays at 0.
    /// </summary>
    [Theory]
    [InlineData(8f, 0f)]    // left edge right of the screen: clear
    [InlineData(6f, 0f)]
    [InlineData(0f, 0.5f)]  // half way across
    [InlineData(-6f, 1f)]   // at the left side: solid
    [InlineData(-20f, 1f)]
    public void ANewStagesBackdropBlendsInAsItsEdgeCrossesTheScreen(float leftEdge, float alpha) =>
        Assert.Equal(alpha, Tidefray.Game.Content.Scenes.EntryFade.AlphaFor(leftEdge, -6f, 6f), 3);

    [Fact]
    public void TheLeadingBackdropPiecesOfEveryLaterSetFadeIn()
    {
        var lm = LevelManager.THIS!;
        var set = lm.gameMapState[3];
        set.SetActive(true);
        _host.Step();
        var fades = set.GetComponentsInChildren<Tidefray.Game.Content.Scenes.EntryFade>();
        Assert.Equal(2, fades.Length); // the far silhouettes and the hills
        foreach (var fade in fades)
        {
            var sprite = fade.GameObject.GetComponentInChildren<SpriteRenderer>()!;
            Assert.True(sprite.Color.A < 0.05f, $"{fade.GameObject.Name} comes in solid ({sprite.Color.A})");
            // Moves the piece so far left that its left edge is beyond −6, where the fade is
            // complete.
            fade.Transform.Position = new Vector3(-fade.width * 0.5f - 8f, 0f, 0f);
        }
        _host.Step();
        foreach (var fade in fades) Assert.Equal(1f, fade.GameObject.GetComponentInChildren<SpriteRenderer>()!.Color.A, 3);
        // The first set is on screen from the beginning and has nothing to blend in over.
        Assert.Empty(lm.gameMapState[0].GetComponentsInChildren<Tidefray.Game.Content.Scenes.EntryFade>());
    }

    [Fact]
    public void TheCalmWaterIsOneBandThatBlendsToTheNewStagesColour()
    {
        var water = GameObject.Find("CalmWater")!.GetComponent<Tidefray.Game.Content.Scenes.CalmWater>()!;
        _host.Step(2);
        Assert.Equal(Tidefray.Game.Content.Scenes.CalmWater.ColourFor(1), water.Current);
        var lm = LevelManager.THIS!;
        // Levels count interludes and fights, ColourFor counts stages: level 3 belongs to stage 2.
        lm.level = 3; // stage 2's interlude
        // Samples the colour in mid-blend, so BlendSeconds has to stay longer than this half
        // second.
        _host.StepSeconds(0.5f);
        var half = water.Current;
        Assert.NotEqual(Tidefray.Game.Content.Scenes.CalmWater.ColourFor(1), half);
        Assert.NotEqual(Tidefray.Game.Content.Scenes.CalmWater.ColourFor(2), half);
        // A full blend time on top of the half second already spent, so the blend must have ended.
        _host.StepSeconds(Tidefray.Game.Content.Scenes.CalmWater.BlendSeconds);
        Assert.Equal(Tidefray.Game.Content.Scenes.CalmWater.ColourFor(2), water.Current);
    }
}
