using Tidefray.Engine;
using Tidefray.Game.Enemies;
using Tidefray.Game.Run;
using Tidefray.Game.Scenery;
using Random = Tidefray.Engine.Random;

namespace Tidefray.Game.Pickups;

/// <summary>
/// The floating gift crate, a child of the gift carrier. The carrier drifts left; shot open, the crate releases a
/// weapon gift (one of the four better weapons), a clover, or nothing (then the next hit draws again). Its health
/// is never restored, so every crate after the first opens at the first hit.
/// </summary>
public class GiftController : Behaviour
{
    public Vector3 end;
    public float speed = 1.2f;
    public float healthGift = 30f;

    public const string TypeGunPath = "Prefabs/Gift/TypeGun";
    public const string CloverPath = "Prefabs/Gift/Clover";

    /// <summary>Left of this the carrier is switched off (a later wave may place it again).</summary>
    public const float LeaveX = -6.86f;

    /// <summary>A fixed draw for tests; a real crate draws 1 to 6.</summary>
    public Func<int>? draw;

    private GameObject Carrier => Transform.Parent != null ? Transform.Parent.GameObject : GameObject;

    protected override void Start()
    {
        var marker = LevelManager.THIS?.pointEnemyDestroyed;
        end = marker != null ? marker.Transform.Position : new Vector3(LeaveX - 1f, 0f, 0f);
    }

    protected override void Update()
    {
        var c = Carrier.Transform;
        c.Position = Vector3.MoveTowards(c.Position, end, speed * Time.DeltaTime);
        if (c.Position.X <= LeaveX) Carrier.SetActive(false);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (EnemyHits.TakeBullet(other, Transform.Position)) TakeDamage();
    }

    protected override void OnParticleCollision(GameObject other) => TakeDamage();

    public void TakeDamage()
    {
        if (EnemyHits.Damage(ref healthGift)) Open();
    }

    /// <summary>The crate opens: an explosion and a draw of 1 to 6 — a weapon gift (1-4), a clover (5) or nothing (6).</summary>
    public int Open()
    {
        var at = Transform.Position;
        // The explosion goes a second after the crate opens (the hit comes in a physics step, so this is the same
        // moment a clean-up behaviour's Start would have picked, with nothing added to the reused explosion).
        EnemyHits.Explosion(at, 1f);
        int g = draw?.Invoke() ?? Random.Range(1, 7);
        if (g is >= 1 and <= 4)
        {
            var t = Resources.Load<Template>(TypeGunPath);
            if (t is not null)
            {
                var gift = Instantiate(t, at, Quaternion.Identity);
                var sprites = LevelManager.THIS?.gunTypeSprite;
                var r = gift.GetComponent<SpriteRenderer>() ?? gift.GetComponentInChildren<SpriteRenderer>();
                if (r != null && sprites is not null && g < sprites.Length) r.Sprite = sprites[g];
                var move = gift.GetComponent<ItemGiftMove>();
                if (move != null) move.gunType = g;
            }
            Carrier.SetActive(false);
        }
        else if (g == 5)
        {
            var t = Resources.Load<Template>(CloverPath);
            if (t is not null) Instantiate(t, at, Quaternion.Identity);
            Carrier.SetActive(false);
        }
        return g;
    }
}
