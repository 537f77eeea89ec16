using Tidefray.Engine;
namespace Tidefray.Game.Player;

/// <summary>
/// The gunman's arm with the weapon in hand: it shows the weapon the player holds and keeps the muzzle flash
/// (the figure's child 0, where bullets leave) at the end of the barrel as the poses turn the arm.
/// </summary>
public class GunmanArm : Behaviour
{
    /// <summary>The arm picture per weapon, by <see cref="GunType"/>.</summary>
    public Sprite?[] armSprites = new Sprite?[5];

    /// <summary>The muzzle per weapon in the arm's own units (the shoulder at the origin, the arm along +x).</summary>
    public Vector3[] muzzles = new Vector3[5];

    public GameObject? flash;
    private SpriteRenderer? _look;
    private int _shown = -1;

    protected override void Awake() => _look = GetComponent<SpriteRenderer>();

    protected override void LateUpdate()
    {
        var p = PlayerController.Intance;
        int gun = p != null ? (int)p.gunType : 0;
        if (gun != _shown && _look != null && gun < armSprites.Length && armSprites[gun] is { } s)
        {
            _look.Sprite = s;
            _shown = gun;
        }
        if (flash != null && gun < muzzles.Length)
        {
            flash.Transform.Position = Transform.TransformPoint(muzzles[gun]);
            flash.Transform.Rotation = Transform.Rotation;
        }
    }
}
