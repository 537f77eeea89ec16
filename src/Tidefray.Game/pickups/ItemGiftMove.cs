using System.Collections;
using Tidefray.Engine;
using Tidefray.Game.Enemies;
using Tidefray.Game.Player;
using Tidefray.Game.Run;

namespace Tidefray.Game.Pickups;

/// <summary>
/// The weapon gift out of a crate. Touched by the player or the boat it flies to the weapon icon of the play
/// screen in half a second, where the icon changes to its weapon; the player's own handler equips the weapon
/// 0.2 s after the touch, while the gift still exists.
/// </summary>
public class ItemGiftMove : Behaviour, IWeaponGift
{
    public int gunType;
    public Vector3 pointEnd;
    public float time;
    public Vector3 velocity;
    public float distance;

    public const string EffectChangeGunPath = "Prefabs/MapGame/EffectChangeGun";
    public const float FlightSeconds = 0.5f;

    private bool _flying;

    public GunType GiftGun => (GunType)gunType;

    protected override void Start()
    {
        var icon = WeaponIcon();
        pointEnd = icon != null ? icon.Transform.Position : Transform.Position;
        distance = Vector3.Distance(Transform.Position, pointEnd);
    }

    /// <summary>The weapon icon of the play screen: child 2 of "MenuPlayingGame".</summary>
    public static GameObject? WeaponIcon()
    {
        var hud = GameObject.Find("MenuPlayingGame");
        return hud != null && hud.Transform.ChildCount > 2 ? hud.Transform.GetChild(2).GameObject : null;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (_flying || (!other.CompareTag("Player") && !other.CompareTag("Boat"))) return;
        _flying = true;
        // Whatever floated it along lets go: the flight alone moves it now.
        var comps = GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && !b.IsDestroyed && b != this && b is not IWeaponGift) b.Enabled = false;
        StartCoroutineAndForget(FlightTask.Rent(this));
    }

    /// <summary>
    /// The flight to the icon as a pooled task (a gift is picked every few seconds in a fight): each physics step it
    /// closes in on the icon; after half a second the burst shows there, the icon takes the weapon and the gift goes.
    /// It steps as the loop it replaces; one stopped half-way is left to the collector.
    /// </summary>
    private sealed class FlightTask : IEnumerator
    {
        private static readonly Stack<FlightTask> Spare = new();

        private ItemGiftMove? _gift;
        private float _elapsed;

        public static FlightTask Rent(ItemGiftMove gift)
        {
            var t = Spare.Count > 0 ? Spare.Pop() : new FlightTask();
            (t._gift, t._elapsed) = (gift, 0f);
            return t;
        }

        public object? Current => WaitForFixedUpdate.Instance;

        public bool MoveNext()
        {
            if (_gift is not { } g) return false;
            _elapsed += Time.DeltaTime;
            g.Transform.Position = Vector3.Lerp(g.Transform.Position, g.pointEnd, 2f * _elapsed);
            if (_elapsed < FlightSeconds) return true;
            _gift = null;
            g.Arrive();
            Spare.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    // At the icon: the burst, the icon's new weapon, and the gift goes.
    private void Arrive()
    {
        var effect = Resources.Load<Template>(EffectChangeGunPath);
        if (effect is not null) Destroy(Instantiate(effect, pointEnd, Quaternion.Identity), 0.5f);
        var image = WeaponIcon()?.GetComponent<Image>();
        var sprites = LevelManager.THIS?.gunTypeSprite;
        if (image != null && sprites is not null && gunType >= 0 && gunType < sprites.Length) image.Sprite = sprites[gunType];
        Destroy(GameObject);
        EnemyHits.ReleaseMemory();
    }
}
