/*
 * Checks what happens when coins, notes and gift crates are touched, sink or are shot open. A test
 * places a pickup, puts a small boat collider on top of it, and steps the host so that the contact
 * is found; the results are read from the fixture's counter, its event reports and the active
 * state of the objects. Pickups come from the level's pools, so being used up shows as inactive,
 * while a crate acts on its parent carrier.
 */
using Tidefray.Engine;
using Tidefray.Game.Framework;
using Tidefray.Game.Pickups;

namespace Tidefray.Game.Tests.Threats;

public class PickupTests : IDisposable
{
    private readonly ThreatFixture _t = new();
    public void Dispose() => _t.Dispose();

    private GameObject Boat(Vector3 at)
    {
        var boat = new GameObject("TouchBoat") { Tag = "Boat", Layer = GameLayers.Player };
        boat.Transform.Position = at;
        // A kinematic body with a trigger box stays where it is put and pushes nothing, yet still
        // gives contacts. The box reaches 0.5 to each side, so only pickups close to the given
        // point are touched.
        boat.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        var box = boat.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = new Vector2(1f, 1f);
        return boat;
    }

    private GameObject Coin(Vector3 at, bool special = false)
    {
        var coin = _t.F.Level.GetPooledObject(11)!;
        coin.Transform.Position = at;
        coin.GetComponent<CoinController>()!.moveSpecial = special;
        coin.SetActive(true);
        // Without gravity the coin hangs at its place until a boat touches it; the water test
        // turns gravity on again.
        coin.GetComponent<Rigidbody2D>()!.GravityScale = 0f;
        return coin;
    }

    [Fact]
    public void CoinIsCountedOnlyWhenTheBoatTouchesItThenFliesToTheCounterAndGoesBack()
    {
        var coin = Coin(new Vector3(2f, 2f, 0f));
        _t.F.Host.StepSeconds(0.5f);
        Assert.Equal(0, _t.Counter);
        Assert.Equal(0, _t.Reported(4));
        Boat(coin.Transform.Position);
        _t.F.Host.Step(3);
        // The coin is counted at the touch, not on arrival: the counter reads 1 while the coin is
        // still flying, and is still 1 once it has gone back.
        Assert.Equal(1, _t.Counter);
        Assert.Equal(1, _t.Reported(4));
        Assert.Equal(1, _t.Reported(5));
        Assert.True(coin.Transform.GetChild(0).GameObject.ActiveSelf, "trail lit");
        _t.F.Host.StepSeconds(0.9f);
        Assert.True(coin.ActiveSelf);
        Assert.True(Vector3.Distance(coin.Transform.Position, ThreatFixture.FinishAt) < 0.5f);
        _t.F.Host.StepSeconds(0.3f);
        Assert.False(coin.ActiveSelf);
        Assert.Equal(1, _t.Counter);
    }

    [Fact]
    public void CoinFallingIntoTheWaterSplashesButStaysActive()
    {
        var coin = Coin(new Vector3(0f, -0.8f, 0f));
        coin.GetComponent<Rigidbody2D>()!.GravityScale = 1f;
        _t.F.Host.StepSeconds(0.3f);
        Assert.True(coin.ActiveSelf);
        Assert.Contains(_t.F.Level.hitWaters, s => s.ActiveSelf);
        // Half a second later the splash has been put away, but the coin has not: water neither
        // collects nor removes it.
        _t.F.Host.StepSeconds(0.5f);
        Assert.DoesNotContain(_t.F.Level.hitWaters, s => s.ActiveSelf);
        Assert.True(coin.ActiveSelf);
        Assert.Equal(0, _t.Counter);
    }

    [Fact]
    public void TwentyFirstBulletInTheWaterGetsNoSplash()
    {
        var shots = new List<GameObject>();
        for (int i = 0; i < 21; i++)
        {
            // The shots start below the surface, 0.4 apart from x = -5 to 3, so all of them need a
            // splash at about the same time. There are twenty to hand out; the last shot goes
            // without one but is still taken out of play.
            var s = EngineObject.Instantiate(Tidefray.Game.Tests.Combat.CombatFixture.PlainShot, new Vector3(-5f + i * 0.4f, -1.2f, 0f), Quaternion.Identity);
            shots.Add(s);
        }
        _t.F.Host.Step(3);
        Assert.All(shots, s => Assert.False(s.ActiveSelf));
        Assert.Equal(20, _t.F.Level.hitWaters.Count(s => s.ActiveSelf));
    }

    [Fact]
    public void NoteIsWorthFiveCoinsAndReportsFiveEventsEvenWhenOnlyTwoCoinsAreFree()
    {
        // These 28 coins hang well away from the note and leave two free in the pool. The note can
        // then send out only two, which is what the counter shows, while the events are still
        // reported five times.
        for (int i = 0; i < 28; i++) Coin(new Vector3(-3f + i * 0.1f, 3f, 0f));
        var note = _t.F.Level.GetPooledObject(12)!;
        note.Transform.Position = new Vector3(3f, 2f, 0f);
        note.SetActive(true);
        Boat(note.Transform.Position);
        _t.F.Host.Step(3);
        Assert.False(note.ActiveSelf);
        Assert.Equal(2, _t.Counter);
        Assert.Equal(5, _t.Reported(4));
        Assert.Equal(5, _t.Reported(5));
    }

    [Fact]
    public void FullNoteAddsFiveAndANoteInTheWaterGivesNothing()
    {
        var note = _t.F.Level.GetPooledObject(12)!;
        note.Transform.Position = new Vector3(3f, 2f, 0f);
        note.SetActive(true);
        Boat(note.Transform.Position);
        _t.F.Host.StepSeconds(1.2f);
        Assert.Equal(5, _t.Counter);
        var sunk = _t.F.Level.GetPooledObject(12)!;
        // Inside the water and six units from the boat, so only the water can take this note; the
        // counter must stay at the five of the first one.
        sunk.Transform.Position = new Vector3(-3f, -1.0f, 0f);
        sunk.SetActive(true);
        _t.F.Host.Step(3);
        Assert.False(sunk.ActiveSelf);
        Assert.Equal(5, _t.Counter);
    }

    private GiftController Crate()
    {
        var carrier = new GameObject("Gift");
        carrier.Transform.Position = new Vector3(3f, 1f, 0f);
        var crate = new GameObject("GiftCrate");
        // With false the crate keeps its local position, zero, and so sits exactly on the carrier.
        // The parent is required: opening a crate deactivates the carrier, not just the crate.
        crate.Transform.SetParent(carrier.Transform, false);
        var g = crate.AddComponent<GiftController>();
        _t.F.Host.Step();
        return g;
    }

    [Fact]
    public void FirstCrateTakesThirtyAndOneMoreHitLaterOpeningsComeAtTheFirstHit()
    {
        _t.F.Player.gunPower = 15f;
        var crate = Crate();
        // Replacing draw fixes the otherwise open outcome; a 5 yields the clover.
        crate.draw = () => 5;
        var carrier = crate.Transform.Parent!.GameObject;
        crate.TakeDamage();
        crate.TakeDamage();
        Assert.True(carrier.ActiveSelf);
        crate.TakeDamage();
        Assert.False(carrier.ActiveSelf);
        Assert.NotNull(GameObject.FindWithTag("Clover"));
        // Reactivating the carrier does not refill the crate, unlike a mine, so a single hit now
        // opens it.
        carrier.SetActive(true);
        crate.TakeDamage();
        Assert.False(carrier.ActiveSelf);
    }

    [Fact]
    public void CrateOpenedWithSixStaysAndTheNextHitDrawsAgain()
    {
        _t.F.Player.gunPower = 40f;
        var crate = Crate();
        // The first hit of 40 uses up the 30 health but draws nothing; the second draws 6 and the
        // crate stays, the third draws 3 and it opens. A further draw would throw on the empty
        // queue.
        var draws = new Queue<int>(new[] { 6, 3 });
        crate.draw = () => draws.Dequeue();
        crate.TakeDamage();
        crate.TakeDamage();
        Assert.True(crate.Transform.Parent!.GameObject.ActiveSelf);
        crate.TakeDamage();
        Assert.False(crate.Transform.Parent!.GameObject.ActiveSelf);
        var gift = GameObject.FindWithTag("GunType")!;
        Assert.Equal(3, gift.GetComponent<ItemGiftMove>()!.gunType);
    }

    [Fact]
    public void WeaponIconShowsTheGiftsWeaponHalfASecondAfterTheTouch()
    {
        // Five distinct sprites, one per index, so the reference check at the end proves that
        // exactly the drawn index 2 reached the icon.
        var sprites = Enumerable.Range(0, 5).Select(i => Sprite.Create("test/gun" + i, new VectorPicture(8, 8), 100f, null)).ToArray();
        _t.F.Level.gunTypeSprite = sprites;
        var crate = Crate();
        crate.draw = () => 2;
        crate.Open();
        _t.F.Host.Step();
        var gift = GameObject.FindWithTag("GunType")!;
        var icon = GameObject.Find("MenuPlayingGame")!.Transform.GetChild(2).GetComponent<Image>()!;
        Boat(gift.Transform.Position);
        _t.F.Host.StepSeconds(0.4f);
        Assert.NotSame(sprites[2], icon.Sprite);
        _t.F.Host.StepSeconds(0.2f);
        Assert.Same(sprites[2], icon.Sprite);
        _t.F.Host.Step();
        Assert.True(gift == null);
    }
}
