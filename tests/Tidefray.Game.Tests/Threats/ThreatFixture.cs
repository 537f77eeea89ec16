using System.Reflection;
using Tidefray.Engine;
using Tidefray.Game.Content.Scenes;
using Tidefray.Game.Profile;
using Tidefray.Game.Scenery;
using Tidefray.Game.Tests.Combat;

namespace Tidefray.Game.Tests.Threats;

/// <summary>
/// The combat fixture with the game's own threat and pickup templates in the pools, the coin counter's marker
/// tagged "Finish", and a water area with its splash behaviour. Mission level 3 has missions of codes 4 and 5
/// (coins in one game, coins accumulated) with targets far enough away to count.
/// </summary>
public sealed class ThreatFixture : IDisposable
{
    public CombatFixture F { get; }
    public GameObject Finish { get; private set; } = null!;
    public WaterCollision Water { get; private set; } = null!;

    public static readonly Vector3 FinishAt = new(-5f, 4f, 0f);

    public ThreatFixture(int missionLevel = 3, int seed = 7)
    {
        F = new CombatFixture(missionLevel, seed).Build(f =>
        {
            var lm = f.Level;
            lm.coin = ThreatTemplates.Coin();
            lm.dollar = ThreatTemplates.Dollar();
            lm.hitWater = ThreatTemplates.SmallSplash();
            lm.hitExplosionWater = ThreatTemplates.BigSplash();
            lm.collectedCoinEffect = ThreatTemplates.CoinSparkle();
            lm.submarineEnemy = ThreatTemplates.Submarine();
            lm.bomb = ThreatTemplates.Mine();
            lm.gunAir = CombatFixture.PlainShot;
            lm.boatPrebs = ThreatTemplates.Boat();
            lm.airPrebs = ThreatTemplates.Bomber();
            ThreatTemplates.Register();
            Resources.Register("Prefabs/Enemy/AirFollow", ThreatTemplates.AirFollow());
            Finish = new GameObject("CoinTarget") { Tag = "Finish" };
            Finish.Transform.Position = FinishAt;
            var water = new GameObject("WaterArea") { Tag = "Water" };
            water.Transform.Position = new Vector3(0f, -5.4f, 0f);
            water.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
            var box = water.AddComponent<BoxCollider2D>();
            box.IsTrigger = true;
            box.Size = new Vector2(40f, 9f);
            Water = water.AddComponent<WaterCollision>();
        });
        F.Coins.Content = "0";
    }

    public int Counter => int.Parse(F.Coins.Content);

    /// <summary>Events of a code counted by the mission store in this run.</summary>
    public int Reported(int code)
    {
        var store = F.Missions;
        var order = store.orderMissionOneLevel;
        if (!order.ContainsKey(code)) return -1;
        int slot = (int)order[code]! - 1;
        var field = typeof(ReadWriteTextMission).GetField("currentMissionCompleted", BindingFlags.NonPublic | BindingFlags.Instance)!;
        return ((int[])field.GetValue(store)!)[slot];
    }

    public void Dispose() => F.Dispose();
}
