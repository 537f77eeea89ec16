/*
 * Names the transitioner's fade state; VorAppStart calls SetToOut only when it is not already Out.
 */
namespace Tidefray.Game.Framework;

public enum FadeType
{
    In = 0,
    Out = 1,
    Transition = 2,
}
