namespace Tidefray.Game.Screens;

/// <summary>
/// Classifies five cards as poker players do: four of a kind and straight flush (7), full house (6), flush (5),
/// straight (4: five consecutive ranks; the ace plays low in A-2-3-4-5 and high in 10-J-Q-K-A, and a run never
/// wraps round the ace), three of a kind (3), two pair (2), one pair (1), nothing (0). Also says which cards make
/// the hand (they rise on the table) and what it pays.
/// </summary>
public static class PokerHand
{
    public const int Ace = 12;
    public const int CoinsPerValue = 100;

    public static TypeBonus Classify(IReadOnlyList<Card> hand)
    {
        if (hand.Count != 5) throw new ArgumentException("A poker hand has five cards.", nameof(hand));
        Span<int> counts = stackalloc int[13];
        foreach (var c in hand) counts[c.numberCard]++;
        int pairs = 0, threes = 0, fours = 0;
        foreach (int n in counts)
        {
            if (n == 2) pairs++;
            else if (n == 3) threes++;
            else if (n == 4) fours++;
        }
        bool flush = hand.All(c => c.cardType == hand[0].cardType);
        bool straight = IsStraight(counts);
        if (fours == 1 || (straight && flush)) return TypeBonus.FLUSHFOUROFAKIND;
        if (threes == 1 && pairs == 1) return TypeBonus.FULLHOUSE;
        if (flush) return TypeBonus.FLUSH;
        if (straight) return TypeBonus.STRAIGHT;
        if (threes == 1) return TypeBonus.THREEOFAKIND;
        if (pairs == 2) return TypeBonus.TWOPAIR;
        if (pairs == 1) return TypeBonus.ONEPAIR;
        return TypeBonus.NULL;
    }

    /// <summary>Five different ranks in a row, ace high (10-J-Q-K-A) or low (A-2-3-4-5).</summary>
    private static bool IsStraight(ReadOnlySpan<int> counts)
    {
        int low = -1, high = -1, distinct = 0;
        for (int r = 0; r < counts.Length; r++)
        {
            if (counts[r] == 0) continue;
            if (counts[r] > 1) return false;
            distinct++;
            if (low < 0) low = r;
            high = r;
        }
        if (distinct != 5) return false;
        if (high - low == 4) return true;
        // A-2-3-4-5: the ace below the 2.
        return counts[Ace] == 1 && counts[0] == 1 && counts[1] == 1 && counts[2] == 1 && counts[3] == 1;
    }

    /// <summary>The positions of the cards that make the hand: all five from a straight up, else the cards of the matched ranks.</summary>
    public static List<int> Raised(IReadOnlyList<Card> hand, TypeBonus kind)
    {
        var raised = new List<int>();
        if (kind >= TypeBonus.STRAIGHT)
        {
            for (int i = 0; i < hand.Count; i++) raised.Add(i);
            return raised;
        }
        for (int i = 0; i < hand.Count; i++)
        {
            int same = 0;
            for (int j = 0; j < hand.Count; j++) if (hand[j].numberCard == hand[i].numberCard) same++;
            if (same >= 2) raised.Add(i);
        }
        return raised;
    }

    /// <summary>The coins a hand pays (one pair pays a free weapon use instead, and nothing pays nothing).</summary>
    public static int Coins(TypeBonus kind) => kind >= TypeBonus.TWOPAIR ? (int)kind * CoinsPerValue : 0;

    /// <summary>The name the table shows for this hand (a straight flush is named as such; it pays as four of a kind).</summary>
    public static string Name(IReadOnlyList<Card> hand, TypeBonus kind)
    {
        if (kind == TypeBonus.FLUSHFOUROFAKIND && !hand.Any(a => hand.Count(b => b.numberCard == a.numberCard) == 4)) return "STRAIGHT FLUSH";
        return Name(kind);
    }

    /// <summary>The name the table shows for a hand of this value.</summary>
    public static string Name(TypeBonus kind) => kind switch
    {
        TypeBonus.ONEPAIR => "ONE PAIR",
        TypeBonus.TWOPAIR => "TWO PAIR",
        TypeBonus.THREEOFAKIND => "THREE OF A KIND",
        TypeBonus.STRAIGHT => "STRAIGHT",
        TypeBonus.FLUSH => "FLUSH",
        TypeBonus.FULLHOUSE => "FULL HOUSE",
        TypeBonus.FLUSHFOUROFAKIND => "FOUR OF A KIND",
        _ => "NO HAND",
    };
}
