namespace Tidefray.Game.Screens;

/// <summary>The poker hands, by value: what a deal of five cards is worth.</summary>
public enum TypeBonus
{
    NULL = 0,
    ONEPAIR = 1,
    TWOPAIR = 2,
    THREEOFAKIND = 3,
    STRAIGHT = 4,
    FLUSH = 5,
    FULLHOUSE = 6,
    /// <summary>Four of a kind or a straight flush.</summary>
    FLUSHFOUROFAKIND = 7,
}
