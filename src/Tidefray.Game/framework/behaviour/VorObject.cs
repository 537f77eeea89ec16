using Tidefray.Engine;

namespace Tidefray.Game.Framework;

/// <summary>
/// Base of the framework's scene behaviours: a cached local position, colour and uniform scale (optionally projected
/// onto the object as they are set), timers that end with the behaviour, and the pool's activation hooks.
/// Timers it registers (through <see cref="AddTimer"/> and <see cref="AddFlash"/>) are removed when it is switched
/// off, deactivated by its pool, or destroyed.
/// </summary>
public abstract class VorObject : Behaviour
{
    public const float Eul2Rad = -0.017453292f;
    public const float Rad2Eul = -57.29578f;
    public static readonly Vector3 VectorRad2Eul = new(0f, 0f, -57.29578f);

    protected bool localInit;
    protected bool _AutoProjection;
    protected float _x, _y, _z;
    protected Color _Color = Color.White;
    protected float _Scale = 1f;

    private VorPoolObject? _poolObject;
    private bool _poolLooked;
    private bool _hooksWired;
    private TimeSpaceType _TimeSpaceType = TimeSpaceType.Game;
    private float _rotationRadians;
    private float _rotationWrittenZ = float.NaN;
    protected readonly List<VoidDelegate> delegateList = new();

    public string VorName { get; private set; } = "";

    protected void SetVorName(string value) => VorName = value ?? "";

    protected override void Awake() => TakeFirstLocalValues();

    protected override void OnDisable() => RemoveAllTimers();

    protected override void OnDestroy() => Terminate();

    /// <summary>Takes the cached values from the object, once.</summary>
    protected void TakeFirstLocalValues()
    {
        if (localInit) return;
        localInit = true;
        SetLocalPosition();
        SetLocalScale();
        SetLocalColor();
    }

    // ---- position ----

    public float x { get => GetX(); set => SetX(value); }
    public float y { get => GetY(); set => SetY(value); }
    public float z { get => GetZ(); set => SetZ(value); }

    public bool AutoProjection => _AutoProjection;

    public virtual float GetX() { TakeFirstLocalValues(); return _x; }
    public virtual float GetY() { TakeFirstLocalValues(); return _y; }
    public virtual float GetZ() { TakeFirstLocalValues(); return _z; }

    public virtual void SetX(float value)
    {
        TakeFirstLocalValues();
        _x = value;
        if (_AutoProjection) VorMath.SetX(Transform, value);
    }

    public virtual void SetY(float value)
    {
        TakeFirstLocalValues();
        _y = value;
        if (_AutoProjection) VorMath.SetY(Transform, value);
    }

    public virtual void SetZ(float value)
    {
        TakeFirstLocalValues();
        _z = value;
        if (_AutoProjection) VorMath.SetZ(Transform, value);
    }

    /// <summary>Moves the object to the cached position.</summary>
    public virtual void Project() => Transform.LocalPosition = new Vector3(_x, _y, _z);

    /// <summary>Copies the object's local position into the cache.</summary>
    public virtual void SetLocalPosition()
    {
        var p = Transform.LocalPosition;
        _x = p.X;
        _y = p.Y;
        _z = p.Z;
    }

    /// <summary>The cached position (taken from the object on the first read).</summary>
    public Vector3 Position
    {
        get
        {
            TakeFirstLocalValues();
            return new Vector3(_x, _y, _z);
        }
    }

    // ---- colour and scale ----

    public Color Color
    {
        get { TakeFirstLocalValues(); return GetColor(); }
        set { TakeFirstLocalValues(); _Color = value; SetColor(); }
    }

    /// <summary>Shows the cached colour on the object; the base has nothing to colour.</summary>
    public virtual void SetColor() { }
    public virtual Color GetColor() => _Color;
    public virtual void SetLocalColor() => _Color = GetColor();

    public float Scale
    {
        get { TakeFirstLocalValues(); return GetScale(); }
        set { TakeFirstLocalValues(); _Scale = value; SetScale(); }
    }

    public virtual void SetScale() => Transform.LocalScale = new Vector3(_Scale, _Scale, _Scale);
    public virtual float GetScale() => Transform.LocalScale.X;
    public virtual void SetLocalScale() => _Scale = GetScale();

    /// <summary>The turn about z in radians, positive clockwise; x and y turns are reset when it is written.</summary>
    public float RotationByRadians
    {
        get
        {
            float z = Transform.LocalEulerAngles.Z;
            // What was written reads back as written, not as the equivalent angle the transform normalised it to.
            if (!float.IsNaN(_rotationWrittenZ) && MathF.Abs(Mathf.DeltaAngle(z, _rotationWrittenZ)) < 1e-3f) return _rotationRadians;
            float signed = z > 180f ? z - 360f : z;
            return signed * Eul2Rad;
        }
        set
        {
            Transform.LocalEulerAngles = new Vector3(0f, 0f, value * Rad2Eul);
            _rotationRadians = value;
            _rotationWrittenZ = Transform.LocalEulerAngles.Z;
        }
    }

    // ---- pools ----

    private VorPoolObject? PoolObject
    {
        get
        {
            if (!_poolLooked || _poolObject == null)
            {
                _poolLooked = true;
                _poolObject = GetComponent<VorPoolObject>();
            }
            return _poolObject;
        }
    }

    /// <summary>Hands this behaviour's activation and deactivation hooks to the copy's pool object (once).</summary>
    public void InitializeDelegates()
    {
        if (_hooksWired) return;
        var pool = PoolObject;
        if (pool is null) return;
        _hooksWired = true;
        pool.AddDelegates(OnActivate, OnDeactivate);
    }

    /// <summary>The copy was handed out by its pool.</summary>
    public virtual void OnActivate() { }

    /// <summary>The copy goes back to its pool: its timers end.</summary>
    public virtual void OnDeactivate() => RemoveAllTimers();

    /// <summary>The behaviour ends: its timers end.</summary>
    public virtual void Terminate() => RemoveAllTimers();

    /// <summary>Back to the pool when pooled; otherwise the deactivation hook runs and the object is switched off.</summary>
    public void Deactivate()
    {
        if (PoolObject is { } pool)
        {
            pool.Deactivate();
            return;
        }
        OnDeactivate();
        GameObject.SetActive(false);
    }

    // ---- timers ----

    public TimeSpaceType TimeSpaceType
    {
        get => _TimeSpaceType;
        set => _TimeSpaceType = value;
    }

    /// <summary>This frame's time in the behaviour's time space.</summary>
    public float DeltaTime => VorTime.GetTimeSpaceOf(_TimeSpaceType).DeltaTime;

    public void AddTimer(VoidDelegate timeDelegate, float gapInSeconds, int repeatCount = 0)
    {
        VorTime.Add(_TimeSpaceType, timeDelegate, GameObject, gapInSeconds, repeatCount);
        if (!delegateList.Contains(timeDelegate)) delegateList.Add(timeDelegate);
    }

    public void AddFlash(VoidDelegate flashOn, VoidDelegate? flashOff, float gap, int timesToFlash, VoidDelegate? onComplete = null)
    {
        VorTime.Flash(_TimeSpaceType, flashOn, flashOff, GameObject, gap, timesToFlash, onComplete);
        if (!delegateList.Contains(flashOn)) delegateList.Add(flashOn);
    }

    public void RemoveTimerOrFlash(VoidDelegate timeDelegate)
    {
        VorTime.Remove(timeDelegate);
        delegateList.Remove(timeDelegate);
    }

    public void RemoveAllTimers()
    {
        if (delegateList.Count == 0) return;
        var recorded = delegateList.ToArray();
        delegateList.Clear();
        foreach (var d in recorded) VorTime.Remove(d);
    }
}
