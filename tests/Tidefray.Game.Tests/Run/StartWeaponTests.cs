/*
 * Sets the weapon switch, starts a run in the built scene and checks that the player holds that
 * weapon with ammunition and that the HUD shows its icon. The switch is static, so Dispose clears
 * it.
 */
using Tidefray.Engine;
using Tidefray.Game.Player;
using Tidefray.Game.Run;
using Tidefray.Game.Tests.Scenes;

namespace Tidefray.Game.Tests.Run;

/// <summary>The "--weapon" development switch in the built scene.</summary>
public sealed class StartWeaponTests : IDisposable
{
    private readonly SceneFixture _game = new();

    public void Dispose()
    {
        DevSwitches.StartWeapon = null;
        _game.Dispose();
    }

    [Theory]
    [InlineData(GunType.Rocket)]
    [InlineData(GunType.FireGun)]
    public void The_run_starts_with_the_weapon_armed_and_shown_on_the_hud(GunType weapon)
    {
        // Must come before StartGame, so the switch is already set while the scene starts up.
        DevSwitches.StartWeapon = weapon;
        _game.StartGame();
        var lm = LevelManager.THIS!;
        lm.TouchPlayGame();
        Assert.True(_game.Host.RunUntil(() => lm.startingGame, 60 * 10), "the box never broke");
        _game.Host.Step(2);
        var pc = PlayerController.Intance!;
        Assert.Equal(weapon, pc.gunType);
        Assert.True(pc.gunAmmoCurrent > 0f);
        var icon = GameObject.Find("MenuPlayingGame")!.Transform.GetChild(2).GameObject.GetComponent<Image>()!;
        // The sprite array is indexed by the enum's number, so its order has to match GunType.
        Assert.Same(lm.gunTypeSprite[(int)weapon], icon.Sprite);
    }
}
