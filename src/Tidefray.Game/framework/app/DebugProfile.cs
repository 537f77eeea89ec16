/*
 * Selects one debug profile at a time, which VorDebug's IsProfile properties test by equality.
 */
namespace Tidefray.Game.Framework;

public enum DebugProfile
{
    None = 0,
    Profile1 = 1,
    Profile2 = 2,
    Profile3 = 3,
    Profile4 = 4,
    Profile5 = 5,
}
