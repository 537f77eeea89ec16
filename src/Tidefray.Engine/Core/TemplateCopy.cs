using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace Tidefray.Engine;

/// <summary>
/// One built copy of a template that reuses its copies (<see cref="Template.ReuseCopies"/>): its objects and
/// components, and a copy of every field of each as the template's build left them. When every object of the copy
/// has been destroyed, the world keeps it; the next instantiation of the template puts each field back (the
/// contents of arrays and lists too), gives every object new ids in the order they were made, and wakes the tree as
/// a fresh build would: Awake, OnEnable and Start run again on the state the build gave them, so a reused copy
/// behaves exactly like a new one without making anything.
/// </summary>
internal sealed class TemplateCopy
{
    public readonly Template Template;
    public readonly GameObject Root;

    // The objects of the copy in the order their builds made them (the order they take new ids in), with a copy of
    // each one's fields and the plan that puts them back.
    private readonly EngineObject[] _objects;
    private readonly EngineObject[] _built;
    private readonly FieldPlan[] _plans;
    // The objects (not the components) in build order: a build scope wakes them.
    private readonly GameObject[] _gameObjects;
    // The arrays and lists the objects hold, with their contents as built.
    private readonly (object Live, Array Built, Action<object, Array> Put)[] _contents;

    /// <summary>Objects of the copy destroyed since it was handed out; the copy is free again when all are.</summary>
    public int Destroyed;

    public int ObjectCount => _gameObjects.Length;

    public IReadOnlyList<GameObject> GameObjects => _gameObjects;

    private TemplateCopy(Template template, GameObject root, EngineObject[] objects, FieldPlan[] plans, GameObject[] gameObjects,
        (object, Array, Action<object, Array>)[] contents)
    {
        Template = template;
        Root = root;
        _objects = objects;
        _plans = plans;
        _gameObjects = gameObjects;
        _contents = contents;
        _built = new EngineObject[objects.Length];
        for (int i = 0; i < objects.Length; i++) _built[i] = objects[i].CopyOfFields();
    }

    /// <summary>
    /// Takes the record of a copy just built (inside its build scope, before it is placed), or null with the reason
    /// when the copy cannot be reused (a UI tree, or a component holding a kind of collection this cannot put back).
    /// </summary>
    public static TemplateCopy? Capture(Template template, GameObject root, out string? refusal)
    {
        var gameObjects = new List<GameObject>();
        Collect(root.Transform, gameObjects);
        var objects = new List<EngineObject>();
        foreach (var go in gameObjects)
        {
            if (go.Transform is RectTransform)
            {
                refusal = $"\"{go.Name}\" is a UI object";
                return null;
            }
            objects.Add(go);
            foreach (var c in go.ComponentList) objects.Add(c);
        }
        objects.Sort(static (a, b) => a.InstanceId.CompareTo(b.InstanceId));
        gameObjects.Sort(static (a, b) => a.InstanceId.CompareTo(b.InstanceId));
        var plans = new FieldPlan[objects.Count];
        var contents = new List<(object, Array, Action<object, Array>)>();
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            var plan = FieldPlan.For(o.GetType());
            if (plan.Refusal is not null)
            {
                refusal = $"{o.GetType().Name} on \"{o.Name}\": {plan.Refusal}";
                return null;
            }
            plans[i] = plan;
            foreach (var (field, put, copyOf) in plan.Contents)
            {
                var value = field.GetValue(o);
                if (value is null) continue;
                contents.Add((value, copyOf(value), put));
            }
        }
        refusal = null;
        var copy = new TemplateCopy(template, root, objects.ToArray(), plans, gameObjects.ToArray(), contents.ToArray());
        foreach (var go in gameObjects) go.Copy = copy;
        return copy;
    }

    private static void Collect(Transform t, List<GameObject> into)
    {
        into.Add(t.GameObject);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }

    /// <summary>Every object and component back to its state as built, with new ids; nothing is woken yet.</summary>
    public void Restore()
    {
        for (int i = 0; i < _objects.Length; i++) _plans[i].Put(_objects[i], _built[i]);
        foreach (var (live, built, put) in _contents) put(live, built);
        for (int i = 0; i < _objects.Length; i++)
        {
            var o = _objects[i];
            o.RenewId();
            if (o is Component c) c.Reused();
        }
        Destroyed = 0;
    }

    /// <summary>
    /// Whether the engine's lists have let go of every behaviour of the copy (a behaviour destroyed before its
    /// Start can still wait in the start queue: it is taken out, as its Start would never have run).
    /// </summary>
    public bool Release(World world)
    {
        foreach (var o in _objects)
        {
            if (o is not Behaviour b) continue;
            foreach (int slot in b.ListSlots) if (slot >= 0) return false;
            if (b.PendingStart)
            {
                world.Behaviours.DropPendingStart(b);
                b.PendingStart = false;
            }
            world.Invokes.CancelAll(b);
        }
        return true;
    }

    /// <summary>How the fields of one type are put back: a copy of every field but the engine's own bookkeeping.</summary>
    private sealed class FieldPlan
    {
        private static readonly ConcurrentDictionary<Type, FieldPlan> Plans = new();

        public Action<object, object> Put = null!;
        public readonly List<(FieldInfo Field, Action<object, Array> Put, Func<object, Array> CopyOf)> Contents = new();
        public string? Refusal;

        public static FieldPlan For(Type type) => Plans.GetOrAdd(type, static t => Make(t));

        private static FieldPlan Make(Type type)
        {
            var plan = new FieldPlan();
            var fields = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsDefined(typeof(KeptOnReuseAttribute), false)) continue;
                    fields.Add(f);
                    var ft = f.FieldType;
                    if (ft.IsArray)
                    {
                        plan.Contents.Add((f, static (live, built) => Array.Copy(built, (Array)live, built.Length), static v => (Array)((Array)v).Clone()));
                    }
                    else if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>))
                    {
                        var helpers = typeof(FieldPlan).GetMethod(nameof(PutList), BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(ft.GetGenericArguments());
                        var copyOf = typeof(FieldPlan).GetMethod(nameof(ListContents), BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(ft.GetGenericArguments());
                        plan.Contents.Add((f, helpers.CreateDelegate<Action<object, Array>>(), copyOf.CreateDelegate<Func<object, Array>>()));
                    }
                    else if (ft != typeof(string) && typeof(IEnumerable).IsAssignableFrom(ft) && !ft.IsValueType)
                    {
                        plan.Refusal ??= $"its field {f.Name} is a {ft.Name}, whose contents a reused copy cannot put back";
                    }
                }
            var dm = new DynamicMethod("PutBack_" + type.Name, null, [typeof(object), typeof(object)], typeof(TemplateCopy).Module, skipVisibility: true);
            var il = dm.GetILGenerator();
            var target = il.DeclareLocal(type);
            var source = il.DeclareLocal(type);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, type);
            il.Emit(OpCodes.Stloc, target);
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Castclass, type);
            il.Emit(OpCodes.Stloc, source);
            foreach (var f in fields)
            {
                il.Emit(OpCodes.Ldloc, target);
                il.Emit(OpCodes.Ldloc, source);
                il.Emit(OpCodes.Ldfld, f);
                il.Emit(OpCodes.Stfld, f);
            }
            il.Emit(OpCodes.Ret);
            plan.Put = dm.CreateDelegate<Action<object, object>>();
            return plan;
        }

        private static void PutList<T>(object live, Array built)
        {
            var list = (List<T>)live;
            list.Clear();
            list.AddRange((T[])built);
        }

        private static Array ListContents<T>(object live) => ((List<T>)live).ToArray();
    }
}
