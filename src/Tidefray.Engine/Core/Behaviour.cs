using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Tidefray.Engine;

/// <summary>
/// A scripted component. Override the callbacks you need; the host calls only the ones a type overrides.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool Started;
    [KeptOnReuse] internal readonly int[] ListSlots = { -1, -1, -1 };
    [KeptOnReuse] internal bool PendingStart;
    internal readonly BehaviourHooks Hooks;

    protected Behaviour() => Hooks = BehaviourHooks.For(GetType());

    // ---- callbacks ----
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerStay2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }
    protected internal virtual void OnCollisionEnter2D(Collider2D other) { }
    protected internal virtual void OnParticleCollision(GameObject other) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    // ---- engine side ----
    internal override void EngineAwake() => Guard(static b => b.Awake(), "Awake");

    internal override void EngineEnable()
    {
        var world = World.Current;
        world.Behaviours.Register(this);
        if (!Started && !PendingStart)
        {
            PendingStart = true;
            world.Behaviours.QueueStart(this);
        }
        Guard(static b => b.OnEnable(), "OnEnable");
    }

    internal override void EngineDisable()
    {
        World.Current.Behaviours.Unregister(this);
        Guard(static b => b.OnDisable(), "OnDisable");
    }

    internal override void EngineDestroy()
    {
        World.Current.Invokes.CancelAll(this);
        if (Awoken) Guard(static b => b.OnDestroy(), "OnDestroy");
    }

    // The lifecycle calls pass a static lambda taking the behaviour: a method group (Guard(OnEnable, ...)) would
    // make a new delegate at every call, and pooled objects are switched on and off all through a fight.
    internal void Guard(Action<Behaviour> callback, string what)
    {
        try { callback(this); }
        catch (Exception e) { World.Current.ReportException(e, $"{GetType().Name}.{what} on \"{Name}\""); }
    }

    internal void Guard(Action callback, string what)
    {
        try { callback(); }
        catch (Exception e) { World.Current.ReportException(e, $"{GetType().Name}.{what} on \"{Name}\""); }
    }

    // ---- tasks ----

    /// <summary>
    /// Starts a timed task owned by this behaviour's object; its first part runs at once, up to its first yield.
    /// A task started on an inactive object is refused (logged) and returns a finished handle.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine) => World.Current.Scheduler.Start(this, routine);

    /// <summary>
    /// Starts a timed task like <see cref="StartCoroutine(IEnumerator)"/> but gives no handle: nothing can wait for
    /// it or stop it alone (it still stops with its object and with <see cref="StopAllCoroutines"/>). The engine
    /// reuses its bookkeeping, so tasks started every frame allocate nothing here beyond the iterator itself.
    /// </summary>
    public void StartCoroutineAndForget(IEnumerator routine) => World.Current.Scheduler.Start(this, routine, reusable: true);

    /// <summary>Starts a parameterless iterator method by name.</summary>
    public Coroutine StartCoroutine(string methodName)
    {
        var m = GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new MissingMethodException(GetType().Name, methodName);
        return StartCoroutine((IEnumerator)m.Invoke(this, null)!);
    }

    public void StopCoroutine(Coroutine? coroutine) { if (coroutine is not null) World.Current.Scheduler.Stop(coroutine); }
    public void StopAllCoroutines() => World.Current.Scheduler.StopAllOwnedBy(this);

    /// <summary>Calls a parameterless method by name after a scaled delay. Survives deactivation; ends with destruction.</summary>
    public void Invoke(string methodName, float delay) => World.Current.Invokes.Schedule(this, methodName, delay, -1f);
    public void InvokeRepeating(string methodName, float delay, float repeatRate) => World.Current.Invokes.Schedule(this, methodName, delay, repeatRate);
    public void CancelInvoke() => World.Current.Invokes.CancelAll(this);
    public void CancelInvoke(string methodName) => World.Current.Invokes.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => World.Current.Invokes.IsScheduled(this, methodName);
    public bool IsInvoking() => World.Current.Invokes.IsScheduled(this, null);

    public void SendMessage(string methodName, object? argument = null) => GameObject.SendMessage(methodName, argument);
}

/// <summary>Which callbacks a behaviour type overrides, found once per type.</summary>
internal sealed class BehaviourHooks
{
    private static readonly ConcurrentDictionary<Type, BehaviourHooks> Cache = new();

    public bool Update, FixedUpdate, LateUpdate, Triggers, Particles, AppEvents;

    public static BehaviourHooks For(Type type) => Cache.GetOrAdd(type, Build);

    private static BehaviourHooks Build(Type type)
    {
        bool Overrides(string name, params Type[] args)
        {
            for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
            {
                var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, args, null);
                if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
            }
            return false;
        }
        return new BehaviourHooks
        {
            Update = Overrides("Update"),
            FixedUpdate = Overrides("FixedUpdate"),
            LateUpdate = Overrides("LateUpdate"),
            Triggers = Overrides("OnTriggerEnter2D", typeof(Collider2D)) || Overrides("OnTriggerStay2D", typeof(Collider2D))
                || Overrides("OnTriggerExit2D", typeof(Collider2D)) || Overrides("OnCollisionEnter2D", typeof(Collider2D)),
            Particles = Overrides("OnParticleCollision", typeof(GameObject)),
            AppEvents = Overrides("OnApplicationPause", typeof(bool)) || Overrides("OnApplicationFocus", typeof(bool)) || Overrides("OnApplicationQuit"),
        };
    }
}

/// <summary>Finds methods by name for messages, animation events and scheduled calls.</summary>
internal static class MessageCache
{
    private static readonly ConcurrentDictionary<(Type, string, bool), MethodInfo?> Cache = new();

    public static bool TryInvoke(Behaviour target, string name, object? argument)
    {
        var type = target.GetType();
        MethodInfo? m;
        if (argument is null)
        {
            m = Cache.GetOrAdd((type, name, false), k => Find(k.Item1, k.Item2, false));
            if (m is null)
            {
                // An event may name a method that takes one optional-looking argument; pass its default.
                m = Cache.GetOrAdd((type, name, true), k => Find(k.Item1, k.Item2, true));
                if (m is null) return false;
                var p = m.GetParameters()[0].ParameterType;
                Call(target, m, new[] { p.IsValueType ? Activator.CreateInstance(p) : null });
                return true;
            }
            Call(target, m, null);
            return true;
        }
        m = Cache.GetOrAdd((type, name, true), k => Find(k.Item1, k.Item2, true));
        if (m is null)
        {
            m = Cache.GetOrAdd((type, name, false), k => Find(k.Item1, k.Item2, false));
            if (m is null) return false;
            Call(target, m, null);
            return true;
        }
        var pt = m.GetParameters()[0].ParameterType;
        object? arg = argument;
        if (!pt.IsInstanceOfType(argument)) arg = Convert.ChangeType(argument, pt, System.Globalization.CultureInfo.InvariantCulture);
        Call(target, m, new[] { arg });
        return true;
    }

    private static void Call(Behaviour target, MethodInfo m, object?[]? args)
    {
        try
        {
            var result = m.Invoke(target, args);
            if (result is IEnumerator routine && target.GameObject.ActiveInHierarchy) target.StartCoroutine(routine);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            World.Current.ReportException(e.InnerException, $"{target.GetType().Name}.{m.Name} on \"{target.Name}\"");
        }
    }

    private static MethodInfo? Find(Type type, string name, bool oneArgument)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                int n = m.GetParameters().Length;
                if (oneArgument ? n == 1 : n == 0) return m;
            }
        }
        return null;
    }
}
