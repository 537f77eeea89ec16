/*
 * Sets up the chosen figure and boat, then turns touch input and vertical speed into boat motion
 * while a run is on. Awake registers the shared instance and hides the root's first children;
 * Start shows the chosen ones and fills the references that the per-frame code uses. Update then
 * runs movement, tilt and firing in that order, or hands over to the death step. The flags canFly
 * and canSwim together tell surface, air and water apart, and decide which swipes and tilts apply.
 * Turns and bobs run as coroutines, so several can blend the same transform at once.
 */
using Tidefray.Engine;
using System.Collections;
using Tidefray.Game.Framework;
using Tidefray.Game.Profile;
using Tidefray.Game.Run;

namespace Tidefray.Game.Player;

// Touch control and motion: swipes make the boat jump or dive, the tilt follows the vertical speed,
// and the boat bobs while idle.
public partial class PlayerController
{
    public Rigidbody2D player;
    public bool canFly = true;
    public bool canSwim = true;
    public bool effectAfterSwim = true;
    public bool stationary;
    public float startTime;
    public Vector2 startPos;
    public Vector3 startAngle;
    public float speedRotate = PlayerTuning.SpeedRotate;
    public float xBegan = PlayerTuning.XBegan;
    public float xStationary = PlayerTuning.XStationary;
    public GameObject playerObj;
    public GameObject boatObj;
    public GameObject waterEffect;
    public GameObject waterEffectJump;
    public GameObject waterEffectJump2;
    public GameObject topWater;
    public Animator anim;

    public bool isShoot = true;
    public GameObject flashShoot;
    public bool loadScene;

    /// <summary>Jumps and dives made in this run (the swipe hints go once there is one of each).</summary>
    public int jumpsThisRun, divesThisRun;

    protected override void Awake()
    {
        Intance = this;
        InitWeaponsOnCreate();
        liveCurrent = 4;
        // Hides up to six children, figures and boats alike, so that Start has only the chosen
        // pair to switch on.
        for (int i = 0; i <= 5 && i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.SetActive(false);
    }

    protected override void Start()
    {
        int figure = PlayerPrefs.GetInt("ChoosePlayer");
        // A stored choice out of range or of a boat still locked rides the dinghy.
        int boat = BoatLocks.Chosen();
        if (figure >= 0 && figure < Transform.ChildCount)
        {
            playerObj = Transform.GetChild(figure).GameObject;
            playerObj.SetActive(true);
        }
        // The child index is the boat choice plus one: choice 0 shows child 1.
        if (boat + 1 >= 0 && boat + 1 < Transform.ChildCount)
        {
            boatObj = Transform.GetChild(boat + 1).GameObject;
            boatObj.SetActive(true);
            var b = boatObj.Transform;
            // Effects are found by child order, so reordering a boat's children changes which
            // effect plays. With fewer than three children none of the three is assigned here.
            if (b.ChildCount > 2)
            {
                waterEffect = b.GetChild(0).GameObject;
                waterEffectJump = b.GetChild(1).GameObject;
                waterEffectJump2 = b.GetChild(2).GameObject;
            }
        }
        if (playerObj != null) anim = playerObj.GetComponentInChildren<Animator>()!;
        player = GetComponent<Rigidbody2D>()!;
        var e = Transform.EulerAngles;
        // The resting pose that turns come back to: X and Y as placed in the scene, Z fixed at 90.
        startAngle = new Vector3(e.X, e.Y, 90f);
        Music.THIS?.PlayTrack(1);
        StartWeapons();
        StartScore();
    }

    protected override void Update()
    {
        var lm = LevelManager.THIS;
        if (lm != null && lm.startingGame && !playerDead)
        {
            // Pausing also stops the score, because MovePlayer is what counts it.
            if (MenuPlayingGame.checkPaused == 1) return;
            MovePlayer();
            RotateFollowVelocity();
            CheckAngleToFire();
        }
        else if (playerDead && !loadScene)
        {
            // PlayerDeath sets loadScene first, so this runs once per death; ClearBattlefield
            // clears both flags and so allows a later death to run it again.
            PlayerDeath();
        }
    }

    private bool OnSurface => canFly && canSwim;
    private bool InAir => canFly && !canSwim;
    private bool UnderWater => !canFly && canSwim;

    public void MovePlayer()
    {
        // Counted ahead of the touch test, so the score also grows with no finger on the screen.
        CountScore();
        if (Input.TouchCount == 0)
        {
            topWater?.SetActive(true);
            if (canFly && Transform.Position.X < -4.5f && !playerDead && Time.TimeScale != 0f) StartCoroutineAndForget(WavePlayer());
            return;
        }
        topWater?.SetActive(false);
        var touch = Input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                stationary = false;
                if (OnSurface)
                {
                    startTime = 0f;
                    startPos = touch.Position;
                    player?.AddForce(new Vector2(xBegan, 0f), ForceMode2D.Impulse);
                }
                break;
            case TouchPhase.Moved:
                stationary = false;
                // A startTime of 0 means no swipe is being timed. The first move sets the time and
                // position, so a swipe needs at least one further move to be measured.
                if (startTime == 0f)
                {
                    startTime = Time.Elapsed;
                    startPos = touch.Position;
                }
                // Timed from 10.00 s at height 200, a move to 212 at 10.05 s is a jump; reached at
                // 10.12 s it is ignored.
                if (Time.Elapsed - startTime < 0.1f)
                {
                    float dy = touch.Position.Y - startPos.Y;
                    if (MathF.Abs(dy) > 5f)
                    {
                        // Ends this timing even if no move is allowed now, so the same finger can
                        // swipe again without lifting.
                        startTime = 0f;
                        if (dy > 0f && OnSurface) Jump();
                        else if (dy <= 0f && OnSurface && effectAfterSwim) Dive();
                    }
                }
                break;
            case TouchPhase.Stationary:
                stationary = true;
                if (OnSurface)
                {
                    // Applied on each stationary frame: with 0.04, 60 frames add an impulse of
                    // 2.4.
                    player?.AddForce(new Vector2(xStationary, 0f), ForceMode2D.Impulse);
                    // Leans two degrees past rest; the stationary flag keeps RotateFollowVelocity
                    // from pulling the boat back meanwhile.
                    StartCoroutineAndForget(RotatePlayer(speedRotate, 2f, new Vector3(0f, 0f, 92f)));
                }
                break;
            case TouchPhase.Ended:
                stationary = false;
                StartCoroutineAndForget(RotatePlayer(speedRotate, 5f, startAngle));
                break;
        }
    }

    private void Jump()
    {
        if (player == null) return;
        // Speed is replaced, not added to, so earlier pushes do not alter the launch.
        player.Velocity = Vector2.Zero;
        player.Velocity = new Vector2(4f, 6f);
        FXSound.Play(FXSound.THIS?.boatJump);
        jumpsThisRun++;
        ReadWriteTextMission.THIS?.CheckMission(6);
    }

    private void Dive()
    {
        if (player == null) return;
        flashShoot?.SetActive(false);
        player.Velocity = Vector2.Zero;
        player.Velocity = new Vector2(4f, -6f);
        // Blocks another dive until the flag is set again; jumps do not test it.
        effectAfterSwim = false;
        FXSound.Play(FXSound.THIS?.boatDive);
        divesThisRun++;
        ReadWriteTextMission.THIS?.CheckMission(7);
    }

    public void RotateFollowVelocity()
    {
        // With the game's time stopped (a panel over the run) a turn cannot move, and one started every frame would
        // pile up until time runs again.
        if (Time.TimeScale == 0f) return;
        var e = Transform.EulerAngles;
        float vy = player != null ? player.Velocity.Y : 0f;
        // The target is relative to the current angle: rising at 6 aims 5 degrees up, falling at 4
        // aims 5 down. At speed 10 and distance 0.7 each turn lasts about 0.07 s.
        if (InAir) StartCoroutineAndForget(RotatePlayer(10f, 0.7f, e + new Vector3(0f, 0f, vy - 1f)));
        else if (UnderWater) StartCoroutineAndForget(RotatePlayer(10f, 0.7f, e + new Vector3(0f, 0f, vy + 1f)));
        else if (OnSurface && !stationary) StartCoroutineAndForget(RotatePlayer(10f, 0.7f, startAngle));
    }

    /// <summary>Turns the root towards an orientation, a blend per physics step; many may run at once.</summary>
    public IEnumerator RotatePlayer(float speedAngle, float distCovered, Vector3 endAngleRotation) =>
        RotationTask.Rent(Transform, speedAngle, distCovered, endAngleRotation);

    /// <summary>Half a second later, the idle bob: a small nudge along a slow sine.</summary>
    public IEnumerator WavePlayer() => IdleBobTask.Rent(Transform);
}
