/*
 * Checks the rules of the poker bonus without a scene: how five cards are classified, which of
 * them rise, what a hand pays and what it is called. Hands are written as short text that Parse
 * turns into cards, with ranks from 0 for a two to 12 for an ace, and are then passed to the
 * static methods of PokerHand. Classify comes first, as Raised, Coins and Name take its result.
 */
using Tidefray.Game.Screens;

namespace Tidefray.Game.Tests.Bonus;

public class PokerHandTests
{
    /// <summary>"AH 2D 3C 4S 5H": ranks 2-9, T, J, Q, K, A; suits H D C S (0 to 3).</summary>
    internal static Card[] Parse(string hand) => hand.Split(' ').Select(c => new Card("HDCS".IndexOf(c[1]), "23456789TJQKA".IndexOf(c[0]))).ToArray();

    /// <summary>
    /// An ace parses to rank 12, so A 2 3 4 5 arrives as 12 0 1 2 3 and needs its own rule, while T
    /// J Q K A is the plain run 8 to 12.
    /// </summary>
    [Theory]
    [InlineData("AH 2D 3C 4S 5H", TypeBonus.STRAIGHT)]          // the ace plays low
    [InlineData("TH JD QC KS AH", TypeBonus.STRAIGHT)]          // ... and high
    [InlineData("6C 3D 5H 2S 4H", TypeBonus.STRAIGHT)]          // in any order
    [InlineData("JH QD KC AS 2H", TypeBonus.NULL)]              // no wrap round the ace
    [InlineData("QH KD AC 2S 3H", TypeBonus.NULL)]
    [InlineData("2H 3H 4H 5H 6H", TypeBonus.FLUSHFOUROFAKIND)]  // straight flush
    [InlineData("TS JS QS KS AS", TypeBonus.FLUSHFOUROFAKIND)]
    [InlineData("5D AD 3D 2D 4D", TypeBonus.FLUSHFOUROFAKIND)]
    [InlineData("9H 9D 9C 9S KH", TypeBonus.FLUSHFOUROFAKIND)]  // four of a kind
    [InlineData("3C 6H 6D 6S 6C", TypeBonus.FLUSHFOUROFAKIND)]
    [InlineData("4H 4D 7C 7S 7H", TypeBonus.FULLHOUSE)]
    [InlineData("KH 2H KD 2S 2C", TypeBonus.FULLHOUSE)]
    [InlineData("2H 5H 9H JH KH", TypeBonus.FLUSH)]
    [InlineData("AC 3C 4C 5C 6C", TypeBonus.FLUSH)]              // one rank short of a straight flush
    [InlineData("5H 5D 5C KS 2H", TypeBonus.THREEOFAKIND)]
    [InlineData("7H 7D QC QS 2H", TypeBonus.TWOPAIR)]
    [InlineData("8H 6C KH 8C 7H", TypeBonus.ONEPAIR)]
    [InlineData("2H 4D 6C 8S TH", TypeBonus.NULL)]
    [InlineData("2H 3D 4C 5S 7H", TypeBonus.NULL)]
    public void Hands_are_classified_as_poker_players_know_them(string hand, TypeBonus kind) =>
        Assert.Equal(kind, PokerHand.Classify(Parse(hand)));

    /// <summary>
    /// The expected text lists positions in the hand as dealt, from 0: the eights of 8H 6C KH 8C 7H
    /// are 0 and 3. Four of a kind lifts its odd card too.
    /// </summary>
    [Theory]
    [InlineData("8H 6C KH 8C 7H", TypeBonus.ONEPAIR, "0 3")]
    [InlineData("7H 2D QC 7S QH", TypeBonus.TWOPAIR, "0 2 3 4")]
    [InlineData("5H 5D KS 5C 2H", TypeBonus.THREEOFAKIND, "0 1 3")]
    [InlineData("AH 2D 3C 4S 5H", TypeBonus.STRAIGHT, "0 1 2 3 4")]
    [InlineData("2H 5H 9H JH KH", TypeBonus.FLUSH, "0 1 2 3 4")]
    [InlineData("4H 4D 7C 7S 7H", TypeBonus.FULLHOUSE, "0 1 2 3 4")]
    [InlineData("9H 9D 2C 9S 9C", TypeBonus.FLUSHFOUROFAKIND, "0 1 2 3 4")]
    [InlineData("2H 4D 6C 8S TH", TypeBonus.NULL, "")]
    public void The_cards_that_make_the_hand_rise_and_from_a_straight_up_all_five(string hand, TypeBonus kind, string raised)
    {
        var cards = Parse(hand);
        Assert.Equal(kind, PokerHand.Classify(cards));
        Assert.Equal(raised, string.Join(" ", PokerHand.Raised(cards, kind)));
    }

    /// <summary>
    /// A pair pays no coins because its prize is a free use, granted by the table. From two pairs
    /// up each step adds 100.
    /// </summary>
    [Theory]
    [InlineData(TypeBonus.NULL, 0)]
    [InlineData(TypeBonus.ONEPAIR, 0)]
    [InlineData(TypeBonus.TWOPAIR, 200)]
    [InlineData(TypeBonus.THREEOFAKIND, 300)]
    [InlineData(TypeBonus.STRAIGHT, 400)]
    [InlineData(TypeBonus.FLUSH, 500)]
    [InlineData(TypeBonus.FULLHOUSE, 600)]
    [InlineData(TypeBonus.FLUSHFOUROFAKIND, 700)]
    public void Each_hand_pays_its_coins(TypeBonus kind, int coins) => Assert.Equal(coins, PokerHand.Coins(kind));

    /// <summary>
    /// A straight flush and four of a kind share one TypeBonus, so Name needs the cards as well to
    /// tell them apart.
    /// </summary>
    [Theory]
    [InlineData("2H 3H 4H 5H 6H", "STRAIGHT FLUSH")]
    [InlineData("9H 9D 9C 9S KH", "FOUR OF A KIND")]
    [InlineData("4H 4D 7C 7S 7H", "FULL HOUSE")]
    [InlineData("JH QD KC AS 2H", "NO HAND")]
    public void The_table_names_the_hand(string hand, string name)
    {
        var cards = Parse(hand);
        Assert.Equal(name, PokerHand.Name(cards, PokerHand.Classify(cards)));
    }

    /// <summary>
    /// The suit is a single digit from 0 to 3, so a rank of one or two digits after it stays
    /// unambiguous.
    /// </summary>
    [Fact]
    public void A_card_key_is_its_suit_then_its_rank() => Assert.Equal("312", new Card(3, 12).Key);
}
