using System.Collections;
using Tidefray.Engine;
using Tidefray.Game.Framework;
using Random = Tidefray.Engine.Random;

namespace Tidefray.Game.Enemies;

/// <summary>
/// A pooled submarine: it surfaces along its own −z axis (which points up in the world), fires two missiles straight
/// up two seconds apart and dives away; it cannot be hurt.
/// </summary>
public class SubMarineController : Behaviour
{
    public float numberBomb;
    public Vector3 velocity;
    public bool shoot;
    public bool submarineIn;
    public bool submarineOut;

    public const string MissilePath = "Prefabs/BulletEnemy/SubmarineBullet";
    public const float SurfaceY = -2.5f, GoneY = -6f;
    public const float FireGapSeconds = 2f;

    protected override void OnEnable()
    {
        velocity = new Vector3(0f, 0f, -3f);
        shoot = true;
        numberBomb = 2;
        submarineIn = false;
        submarineOut = false;
    }

    protected override void Update() => Move();

    public void Move()
    {
        float dt = Time.DeltaTime;
        bool dead = EnemyHits.PlayerDead;
        // Surfacing waits for a live player: with him dead the dive below alone moves it, so it leaves instead of hanging still.
        if (Transform.Position.Y < SurfaceY && numberBomb > 0 && !dead)
        {
            Transform.Translate(velocity * dt);
            if (!submarineIn)
            {
                submarineIn = true;
                FXSound.Play(FXSound.THIS?.submarinIn);
            }
        }
        if (Transform.Position.Y >= SurfaceY && numberBomb > 0 && shoot && !dead) StartCoroutine(Fire());
        if (numberBomb <= 0 || dead)
        {
            Transform.Translate(-velocity * dt);
            if (!submarineOut)
            {
                submarineOut = true;
                FXSound.Play(FXSound.THIS?.submarineOut);
            }
        }
        if (Transform.Position.Y < GoneY) GameObject.SetActive(false);
    }

    private IEnumerator Fire()
    {
        FXSound.PlayRandom(FXSound.THIS?.rocket);
        shoot = false;
        var t = Resources.Load<Template>(MissilePath);
        if (t is not null) Instantiate(t, Transform.Position, Quaternion.Identity);
        numberBomb -= 1;
        yield return new WaitForSeconds(FireGapSeconds);
        shoot = true;
    }
}
