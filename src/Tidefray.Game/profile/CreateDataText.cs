using Tidefray.Engine;

namespace Tidefray.Game.Profile;

/// <summary>A marker component with no behaviour of its own, kept so scenes that name it still build.</summary>
public class CreateDataText : Behaviour
{
}
