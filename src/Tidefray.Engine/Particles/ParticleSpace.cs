namespace Tidefray.Engine;

public enum ParticleSpace
{
    /// <summary>Particles move with the system's object.</summary>
    Local,

    /// <summary>Particles stay where they were born when the object moves (trails, weather); they keep going when it is detached.</summary>
    World,
}
