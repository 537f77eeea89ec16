using System.Globalization;

namespace Tidefray.Game.Screens;

/// <summary>
/// A playing card of the poker bonus: <see cref="cardType"/> is the suit (0 hearts, 1 diamonds, 2 clubs,
/// 3 spades; 0 and 1 are red) and <see cref="numberCard"/> the rank (0 to 12: 2 to 10, J, Q, K, A).
/// </summary>
public sealed class Card
{
    public int cardType;
    public int numberCard;

    public Card() { }

    public Card(int cardType, int numberCard)
    {
        this.cardType = cardType;
        this.numberCard = numberCard;
    }

    public bool IsRed => cardType is 0 or 1;

    /// <summary>The card's key in a hand: the suit digit followed by the rank's digits (suit 3, rank 12 is "312").</summary>
    public string Key => cardType.ToString(CultureInfo.InvariantCulture) + numberCard.ToString(CultureInfo.InvariantCulture);

    public override string ToString() => Key;
}
