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

    private static IEnumerable<T> All<T>() where T : Component =>
        GameObject.Find("World")!.GetComponentsInChildren<T>(true);

    [Fact]
    public void EveryStageGateCarriesASwingingLantern()
    {
        var gates = All<Transform>().Where(t => t.GameObject.Name == "Transition").ToList();
        Assert.Equal(18, gates.Count);
        foreach (var gate in gates) Assert.NotNull(gate.Find("Lantern")?.GameObject.GetComponent<LedRotate>());

        var lm = LevelManager.THIS!;
        lm.gameMapState[1].SetActive(true);
        var lantern = lm.gameMapState[1].GetComponentsInChildren<LedRotate>()[0];
        var angles = new List<float>();
        for (int i = 0; i < 90; i++)
        {
            _host.Step();
            angles.Add(lantern.angleRotation);
        }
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
        _host.StepSeconds(one.timeDisable + 0.1f);
        Assert.False(one.GameObject.ActiveSelf);
    }
}
