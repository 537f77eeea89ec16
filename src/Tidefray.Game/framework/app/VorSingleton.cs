using Tidefray.Engine;

namespace Tidefray.Game.Framework;

/// <summary>
/// A lazily made single instance of a plain class. Each instance belongs to the world it was made in: a new world
/// (a new host, as every test makes) gets a new one, initialised again.
/// </summary>
public abstract class VorSingleton<T> where T : VorSingleton<T>, new()
{
    protected static T? _Singleton;
    protected static bool hasBeenInit;
    private static World? _world;

    /// <summary>The instance, made and initialised on first use.</summary>
    public static T Singleton
    {
        get
        {
            var instance = Current();
            if (!hasBeenInit)
            {
                hasBeenInit = true;
                instance.OnInitialize();
            }
            return instance;
        }
    }

    /// <summary>True once this world's instance was initialised.</summary>
    public static bool HasBeenInitialized => hasBeenInit && _Singleton is not null && ReferenceEquals(_world, World.Current);

    /// <summary>Makes sure the instance exists and is initialised.</summary>
    public static void Initialize() => _ = Singleton;

    private static T Current()
    {
        if (_Singleton is null || !ReferenceEquals(_world, World.Current))
        {
            _world = World.Current;
            hasBeenInit = false;
            _Singleton = new T();
        }
        return _Singleton;
    }

    protected virtual void OnInitialize() { }
}
