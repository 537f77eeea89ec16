using Tidefray.Engine;
using Random = Tidefray.Engine.Random;
using System.Collections;
using Tidefray.Game.Enemies;

namespace Tidefray.Game.Run;

// The eight wave timers of a fight and the pools they take their objects from.
public partial class LevelManager
{
    public int isSpawnEnemy;
    public int isSpawnGift;
    public int isSpawnBoms;

    public GameObject[] spawnEnemys = Array.Empty<GameObject>();
    public GameObject[] spawnSubMarine = Array.Empty<GameObject>();
    public GameObject parent;
    public GameObject gift;
    public GameObject pointEnemyDestroyed;

    public Template enemy, enemy2, enemy3, enemy4, enemy5, enemy6, enemy7;
    public Template gunEnemy, effectShootPlayer, coin, dollar, hitWater, hitExplosionWater, collectedCoinEffect, blood,
        submarineEnemy, gunAir, bomb;
    public Template boatPrebs, airPrebs;

    public List<GameObject> enemys = new(), enemys2 = new(), enemys3 = new(), enemys4 = new(), enemys5 = new(),
        enemys6 = new(), enemys7 = new(), gunEnemys = new(), efects = new(), coins = new(), dollars = new(),
        hitWaters = new(), hitExplosionWaters = new(), collectedCoinEffects = new(), bloods = new(),
        submarineEnemys = new(), gunAirs = new(), bombs = new();

    private List<GameObject>?[] _pools = new List<GameObject>?[20];
    private bool _poolsBuilt;

    /// <summary>
    /// Builds the pools ahead of the wake, in a stage of the scene's build of their own (a few hundred objects from
    /// the templates: the longest part of the wake otherwise); <see cref="Awake"/> then leaves them as they are.
    /// </summary>
    public void BuildPoolsAhead()
    {
        CreateObjectPooling();
        _poolsBuilt = true;
    }

    private void ResetSpawnerFlags()
    {
        isSpawnEnemy = 0;
        isSpawnGift = 0;
        isSpawnBoms = 0;
    }

    /// <summary>Builds every pool once, in a fixed order; copies start inactive under <see cref="parent"/>.</summary>
    public void CreateObjectPooling()
    {
        enemys = new(); enemys2 = new(); enemys3 = new(); enemys4 = new(); enemys5 = new(); enemys6 = new(); enemys7 = new();
        gunEnemys = new(); efects = new(); coins = new(); dollars = new(); hitWaters = new(); hitExplosionWaters = new();
        collectedCoinEffects = new(); bloods = new(); submarineEnemys = new(); gunAirs = new(); bombs = new();
        _pools = new List<GameObject>?[20];
        _pools[0] = enemys; _pools[1] = enemys2; _pools[2] = enemys3; _pools[3] = enemys4; _pools[4] = enemys5;
        _pools[5] = enemys6; _pools[6] = enemys7;
        _pools[9] = gunEnemys; _pools[10] = efects; _pools[11] = coins; _pools[12] = dollars; _pools[13] = hitWaters;
        _pools[14] = hitExplosionWaters; _pools[15] = collectedCoinEffects; _pools[16] = bloods; _pools[17] = submarineEnemys;
        _pools[18] = gunAirs; _pools[19] = bombs;
        var templates = new Template?[20];
        templates[0] = enemy; templates[1] = enemy2; templates[2] = enemy3; templates[3] = enemy4; templates[4] = enemy5;
        templates[5] = enemy6; templates[6] = enemy7; templates[9] = gunEnemy; templates[10] = effectShootPlayer;
        templates[11] = coin; templates[12] = dollar; templates[13] = hitWater; templates[14] = hitExplosionWater;
        templates[15] = collectedCoinEffect; templates[16] = blood; templates[17] = submarineEnemy; templates[18] = gunAir;
        templates[19] = bomb;

        int[] fives = { 0, 1, 2, 3, 4, 5, 6, 12, 14, 16, 17, 19 };
        int[] twenties = { 9, 10, 13, 15, 18 };
        for (int round = 0; round < 5; round++) foreach (int i in fives) AddToPool(i, templates[i]);
        for (int round = 0; round < 20; round++) foreach (int i in twenties) AddToPool(i, templates[i]);
        for (int round = 0; round < 30; round++) AddToPool(11, templates[11]);
    }

    private void AddToPool(int index, Template? template)
    {
        if (template is null) return;
        var holder = parent != null ? parent.Transform : null;
        var copy = InstantiateInactive(template, holder);
        _pools[index]!.Add(copy);
    }

    /// <summary>The first free object of a pool in creation order; null when all are out or the index has no pool.</summary>
    public GameObject? GetPooledObject(int choiceEnemy)
    {
        if (choiceEnemy < 0 || choiceEnemy >= _pools.Length) return null;
        var pool = _pools[choiceEnemy];
        if (pool is null) return null;
        for (int i = 0; i < pool.Count; i++)
        {
            var o = pool[i];
            if (o != null && !o.ActiveInHierarchy) return o;
        }
        return null;
    }

    /// <summary>Starts every idle wave timer whose time has come (fights only, while the clock is below the deadline).</summary>
    public void RespawnEnemy()
    {
        if (DevSwitches.NoEnemies) return;
        float t = timePlayingGame;
        if (isSpawnEnemy == 0) StartWave(Wave.Gunman, Random.Range(0, 5));
        if (isSpawnEnemyFly == 0) StartWave(Wave.FlyingGunman, Random.Range(5, 7));
        if (isSpawnBoat == 0) StartWave(Wave.Boat, 0);
        if (isSpawnAir == 0) StartWave(Wave.Air, 0);
        if (isSpawnSubMarine == 0 && t > 10f) StartWave(Wave.Submarine, Random.Range(1, numberSpawnOneWay + 1));
        if (isSpawnAirFollow == 0 && t > 15f) StartWave(Wave.AirFollow, 0);
        if (isSpawnGift == 0 && t > 25f) StartWave(Wave.Gift, 0);
        if (isSpawnBoms == 0 && t > 30f) StartWave(Wave.Bomb, 0);
    }

    /// <summary>The shortest pause of any wave timer: whatever the level file says, no timer fires every frame.</summary>
    public const float MinWavePause = 0.5f;

    private static float WavePause(float seconds) => float.IsFinite(seconds) ? Math.Max(MinWavePause, seconds) : MinWavePause;

    /// <summary>The eight wave timers.</summary>
    public enum Wave { Gunman, FlyingGunman, Boat, Air, Submarine, AirFollow, Gift, Bomb }

    internal void StartWave(Wave wave, int choice) => StartCoroutineAndForget(WaveTask.Rent(this, wave, choice));

    /// <summary>
    /// A wave's spawn, at once when its timer starts: what comes out and where, and the timer's flag set. The pause
    /// until the timer is free again, in seconds, or NaN when nothing came out (the flag stays clear and the timer
    /// starts again next frame).
    /// </summary>
    public float SpawnWave(Wave wave, int choice)
    {
        switch (wave)
        {
            case Wave.Gunman:
            {
                var o = GetPooledObject(choice);
                if (o == null) return float.NaN;
                var gunman = o.GetComponentInChildren<EnemyController>(includeInactive: true);
                if (gunman != null) gunman.speed = Random.Range(0.5f, 1.5f);
                isSpawnEnemy = 1;
                if (spawnEnemys.Length > 0) o.Transform.Position = spawnEnemys[Random.Range(0, Math.Min(11, spawnEnemys.Length))].Transform.Position;
                o.SetActive(true);
                return WavePause(Random.Range(timeEnemyToRespawn, timeEnemyToRespawn + 1f));
            }
            case Wave.FlyingGunman:
            {
                var o = GetPooledObject(choice);
                if (o == null) return float.NaN;
                isSpawnEnemyFly = 1;
                o.Transform.Position = new Vector3(Random.Range(-4, 4), 4f, 0f);
                o.SetActive(true);
                return WavePause(Random.Range(timeEnemyFlyRespawn, timeEnemyFlyRespawn + 2f));
            }
            case Wave.Boat:
                if (boatPrebs is not null) Instantiate(boatPrebs, new Vector3(6.31f, -0.76f, 0f), Quaternion.Identity);
                isSpawnBoat = 1;
                return WavePause(timeBoatRespawn);
            case Wave.Air:
                if (airPrebs is not null) Instantiate(airPrebs);
                isSpawnAir = 1;
                return WavePause(Random.Range(timeBoatRespawn, timeBoatRespawn + 4f));
            case Wave.AirFollow:
            {
                var template = Resources.Load<Template>("Prefabs/Enemy/AirFollow");
                if (template is not null) Instantiate(template, new Vector3(7.27f, 2.5f, 0f), Quaternion.Identity);
                isSpawnAirFollow = 1;
                return WavePause(Random.Range(timeAirFollowRespawn, timeAirFollowRespawn + 4f));
            }
            case Wave.Submarine:
            {
                isSpawnSubMarine = 1;
                int k = Math.Clamp(choice, 0, Math.Min(MaxSubmarinesPerWave, spawnSubMarine.Length));
                var chosen = _submarineSpots;
                chosen.Clear();
                while (chosen.Count < k)
                {
                    int p = Random.Range(0, 4);
                    if (p < spawnSubMarine.Length && !chosen.Contains(p)) chosen.Add(p);
                }
                foreach (int p in chosen)
                {
                    var sub = GetPooledObject(17);
                    if (sub == null) continue;
                    sub.Transform.Position = spawnSubMarine[p].Transform.Position;
                    sub.SetActive(true);
                }
                return WavePause(timeBoatRespawn);
            }
            case Wave.Gift:
                isSpawnGift = 1;
                if (gift != null && !gift.ActiveSelf && spawnEnemys.Length > 0)
                {
                    gift.Transform.Position = spawnEnemys[Random.Range(0, Math.Min(11, spawnEnemys.Length))].Transform.Position;
                    gift.SetActive(true);
                }
                return WavePause(Random.Range(level + 10, level + 15));
            default:
            {
                var o = GetPooledObject(19);
                if (o == null) return float.NaN;
                isSpawnBoms = 1;
                o.Transform.Position = new Vector3(6f, -1f, 0f);
                o.SetActive(true);
                return WavePause(Random.Range(15, 20));
            }
        }
    }

    /// <summary>A wave's pause is over: its timer may start again.</summary>
    public void WaveOver(Wave wave)
    {
        switch (wave)
        {
            case Wave.Gunman: isSpawnEnemy = 0; break;
            case Wave.FlyingGunman: isSpawnEnemyFly = 0; break;
            case Wave.Boat: isSpawnBoat = 0; break;
            case Wave.Air: isSpawnAir = 0; break;
            case Wave.Submarine: isSpawnSubMarine = 0; break;
            case Wave.AirFollow: isSpawnAirFollow = 0; break;
            case Wave.Gift: isSpawnGift = 0; break;
            default: isSpawnBoms = 0; break;
        }
    }

    private readonly List<int> _submarineSpots = new(MaxSubmarinesPerWave);

    /// <summary>
    /// A wave timer as a pooled task (timers start every few seconds all fight long): the spawn, the pause, the
    /// timer free again; back to the pool when it runs out (one stopped half-way is left to the collector).
    /// </summary>
    private sealed class WaveTask : IEnumerator
    {
        private static readonly Stack<WaveTask> Spare = new();
        private readonly WaitForSeconds _pause = new(0f);
        private LevelManager? _owner;
        private Wave _wave;
        private int _choice, _step;

        public static WaveTask Rent(LevelManager owner, Wave wave, int choice)
        {
            var t = Spare.Count > 0 ? Spare.Pop() : new WaveTask();
            (t._owner, t._wave, t._choice, t._step) = (owner, wave, choice, 0);
            return t;
        }

        public object? Current => _pause;

        public bool MoveNext()
        {
            if (_owner is not { } owner) return false;
            if (_step == 0)
            {
                _step = 1;
                float pause = owner.SpawnWave(_wave, _choice);
                if (!float.IsNaN(pause))
                {
                    _pause.Seconds = pause;
                    return true;
                }
            }
            else owner.WaveOver(_wave);
            _owner = null;
            Spare.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
