using Tidefray.Engine;

namespace Tidefray.Game.Framework;

/// <summary>
/// The copies of one template: a free list and an active list (oldest first), under the pool's own holder
/// "<c>name</c> Pool". A copy is in at most one of the lists. A hard-capped pool holds at most
/// <see cref="maxAmount"/> copies: below that a request makes a new one, at it the oldest active copy is taken back.
/// </summary>
public sealed class VorPoolList
{
    public readonly List<VorPoolObject> freeObjects = new();
    public readonly List<VorPoolObject> activeObjects = new();
    public Template? template;
    public readonly GameObject poolHolder;
    public bool isHardCapped;
    public int maxAmount;
    public int objectCount;
    public string name = "Unnamed";

    public VorPoolList(Transform? parent)
    {
        poolHolder = new GameObject("Unnamed Pool");
        if (parent is not null) poolHolder.Transform.SetParent(parent, false);
    }

    /// <summary>
    /// Sets the pool up; with <paramref name="loadPerFrame"/> 0 every copy is made now and no loader is returned,
    /// otherwise the returned loader (for the caller to start) makes that many copies a frame.
    /// </summary>
    public VorLoader? Initialize(Template template, int maxAmount, bool isHardCapped, int loadPerFrame)
    {
        ArgumentNullException.ThrowIfNull(template);
        this.template = template;
        this.isHardCapped = isHardCapped;
        this.maxAmount = Math.Max(0, maxAmount);
        name = template.Name;
        poolHolder.Name = name + " Pool";
        freeObjects.Clear();
        activeObjects.Clear();
        if (loadPerFrame <= 0)
        {
            for (int i = 0; i < this.maxAmount; i++) freeObjects.Add(CreateCopy());
            return null;
        }
        return new VorLoader().Set(0f, loadPerFrame, this.maxAmount, () => freeObjects.Add(CreateCopy()));
    }

    /// <summary>Copies alive in the pool (free and handed out).</summary>
    public int Count => freeObjects.Count + activeObjects.Count;

    private VorPoolObject CreateCopy()
    {
        var go = EngineObject.InstantiateInactive(template!, poolHolder.Transform);
        go.Name = name + " " + objectCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        objectCount++;
        var poolObject = go.AddComponent<VorPoolObject>();
        poolObject.SetPoolInfo(this, go.Name);
        foreach (var behaviour in go.GetComponents<VorObject>()) behaviour.InitializeDelegates();
        return poolObject;
    }

    /// <summary>A copy to use, activated (placed first when a position is given).</summary>
    public GameObject GetNew(Vector3? position = null)
    {
        VorPoolObject? copy = null;
        while (copy is null && freeObjects.Count > 0)
        {
            var first = freeObjects[0];
            freeObjects.RemoveAt(0);
            if (first != null) copy = first;
        }
        if (copy is null)
        {
            activeObjects.RemoveAll(o => o == null);
            if (isHardCapped && activeObjects.Count >= maxAmount && activeObjects.Count > 0)
            {
                copy = activeObjects[0];
                activeObjects.RemoveAt(0);
                copy.Recycle();
            }
            else copy = CreateCopy();
        }
        activeObjects.Add(copy);
        if (position is { } p) copy.Transform.Position = p;
        copy.Activate();
        return copy.GameObject;
    }

    /// <summary>Moves a copy from the active to the free list, back under the pool's holder.</summary>
    public void SwitchToFree(VorPoolObject poolObject)
    {
        activeObjects.Remove(poolObject);
        if (!freeObjects.Contains(poolObject)) freeObjects.Add(poolObject);
        if (poolObject.Transform.Parent != poolHolder.Transform && poolHolder != null)
            poolObject.Transform.SetParent(poolHolder.Transform, false);
    }

    /// <summary>Deactivates the handed-out copies, newest first.</summary>
    public void DeactivateAll()
    {
        for (int i = activeObjects.Count - 1; i >= 0; i--)
        {
            if (i >= activeObjects.Count) continue;
            var copy = activeObjects[i];
            if (copy != null) copy.Deactivate();
        }
        activeObjects.Clear();
    }

    internal void Forget(VorPoolObject poolObject)
    {
        activeObjects.Remove(poolObject);
        freeObjects.Remove(poolObject);
    }
}
