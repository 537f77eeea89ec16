using Tidefray.Engine;
using Random = Tidefray.Engine.Random;
namespace Tidefray.Game.Framework;

/// <summary>
/// The one sound-effect source and its table of named clips. Every effect of the game is a one-shot of one of
/// these fields on <see cref="fxSound"/>; its volume is 1 when the "Sound" preference is 1, else 0.
/// </summary>
public class FXSound : Behaviour
{
    public static FXSound? THIS;

    public AudioSource fxSound;
    public AudioClip none;
    public AudioClip camera;
    public AudioClip readytogo;
    public AudioClip[] openCloseDoor = Array.Empty<AudioClip>();
    public AudioClip[] pistol = Array.Empty<AudioClip>();
    public AudioClip boatDive;
    public AudioClip boatJump;
    public AudioClip boatSplash;
    public AudioClip boatNavigation;
    public AudioClip[] coinPickup = Array.Empty<AudioClip>();
    public AudioClip[] enemyGun = Array.Empty<AudioClip>();
    public AudioClip helicopterLoop;
    public AudioClip cloudLoop;
    public AudioClip levelUp;
    public AudioClip dolarCollect;
    public AudioClip pokerChip;
    public AudioClip bonus;
    public AudioClip bling;
    public AudioClip boxExpolison;
    public AudioClip[] missileWhistle = Array.Empty<AudioClip>();
    public AudioClip[] pistolHitFlesh = Array.Empty<AudioClip>();
    public AudioClip[] pistolHitMetal = Array.Empty<AudioClip>();
    public AudioClip[] pistolHitWood = Array.Empty<AudioClip>();
    public AudioClip[] waterCoinDrop = Array.Empty<AudioClip>();
    public AudioClip[] heavyMachineGun = Array.Empty<AudioClip>();
    public AudioClip[] rocket = Array.Empty<AudioClip>();
    public AudioClip[] shotGun = Array.Empty<AudioClip>();
    public AudioClip[] flameShoot = Array.Empty<AudioClip>();
    public AudioClip[] setupGun = Array.Empty<AudioClip>();
    public AudioClip shotHit;
    public AudioClip enemyGunHit;
    public AudioClip submarinIn;
    public AudioClip submarineOut;
    public AudioClip[] rocketLauchHit = Array.Empty<AudioClip>();
    public AudioClip[] flameShotHit = Array.Empty<AudioClip>();
    public AudioClip[] waterSplashBig = Array.Empty<AudioClip>();
    public AudioClip[] expolision = Array.Empty<AudioClip>();
    public AudioClip[] playerTakeDame = Array.Empty<AudioClip>();
    public AudioClip[] flipCard = Array.Empty<AudioClip>();
    public AudioClip buttonOpen;
    public AudioClip buttonClose;
    public AudioClip menu;
    public AudioClip buttonBuy;
    public AudioClip boatShot;
    public AudioClip airFlyShot;
    public AudioClip tictac;
    public AudioClip scrollClick;
    public AudioClip[] bulletHitWater = Array.Empty<AudioClip>();

    protected override void Awake()
    {
        THIS = this;
        fxSound = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        DontDestroyOnLoad(GameObject);
        // Only 1 is on; any other stored value plays silent.
        fxSound.Volume = PlayerPrefs.GetInt("Sound") == 1 ? 1f : 0f;
    }

    /// <summary>Raised with every clip played through <see cref="Play"/> (a listener may follow what sounded).</summary>
    public static event Action<AudioClip>? Played;

    /// <summary>A one-shot of the clip on the shared effect source; nothing when there is no holder or clip.</summary>
    public static void Play(AudioClip? clip)
    {
        var fx = THIS;
        if (fx == null || clip is null || fx.fxSound == null) return;
        fx.fxSound.PlayOneShot(clip);
        Played?.Invoke(clip);
    }

    /// <summary>A one-shot of entry <paramref name="index"/> of a clip list.</summary>
    public static void PlayOneShot(AudioClip[]? list, int index)
    {
        if (list is null || index < 0 || index >= list.Length) return;
        Play(list[index]);
    }

    /// <summary>A one-shot of a uniformly random entry among the first three of a list.</summary>
    public static void PlayRandom(AudioClip[]? list)
    {
        if (list is null || list.Length == 0) return;
        Play(list[Random.Range(0, Math.Min(3, list.Length))]);
    }
}
