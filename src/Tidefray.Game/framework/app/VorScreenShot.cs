using Tidefray.Engine;

namespace Tidefray.Game.Framework;

/// <summary>A marker component that scenes may place where screenshots are arranged; it does nothing.</summary>
public sealed class VorScreenShot : Behaviour
{
}
