/*
 * Labels sound sets, so that a set can list its successors by value.
 */
namespace Tidefray.Game.Framework;

public enum SetType
{
    Set1 = 0, Set2 = 1, Set3 = 2, Set4 = 3, Set5 = 4, Set6 = 5,
    Set7 = 6, Set8 = 7, Set9 = 8, Set10 = 9, Set11 = 10, Set12 = 11,
}
