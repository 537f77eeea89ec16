using Tidefray.Engine;
using Tidefray.Game.Framework;

namespace Tidefray.Game.Screens;

/// <summary>
/// One card on the poker table: the face (children 0, 1 and 2: the suit, the rank and the picture of J, Q, K and
/// A, plus the small corner suit) over the card's own face image, and the back. <see cref="SetCard"/> shows a card
/// with a flip: the card narrows to an edge showing its back, turns to the face and widens again. The flip and
/// the rise of a matching card run on real time (the table freezes the game).
/// </summary>
public class TestAnimState : Behaviour
{
    public const float HalfFlipSeconds = 0.12f;
    public const float RaiseHeight = 30f;
    public const float RaiseSeconds = 0.2f;

    public static readonly Color Red = Color.Hex("#e5383b");
    public static readonly Color Black = Color.Hex("#1b1f2a");

    public Image? imgCard;
    public Image? imgNumber;
    public Image? imgAvatar;
    public Image? imgCornerSuit;
    public GameObject? back;
    public Sprite?[] spriteCards = Array.Empty<Sprite?>();
    public Sprite?[] spriteNumber = Array.Empty<Sprite?>();
    public Sprite?[] spriteAvatar = Array.Empty<Sprite?>();

    /// <summary>Flips so far, modulo 2 (the flip alternates "One" and "Two").</summary>
    public int numberClicked;

    private Card? _card;
    private float _flipTime = -1f;
    private float _raiseFrom, _raiseTo, _raiseTime = -1f;
    private float _restY;
    private bool _restKnown;

    public Card? Shown => _card;
    public bool IsFlipping => _flipTime >= 0f;
    public bool FaceUp => back == null || !back.ActiveSelf;
    public bool IsRaised => Rect != null && Rect.AnchoredPosition.Y > RestY + RaiseHeight * 0.5f;
    private RectTransform? Rect => Transform as RectTransform;
    private float RestY
    {
        get
        {
            if (!_restKnown && Rect != null) { _restY = Rect.AnchoredPosition.Y; _restKnown = true; }
            return _restY;
        }
    }

    /// <summary>Face down, at rest (a new deal starts here).</summary>
    public void ShowBack()
    {
        _ = RestY;
        _card = null;
        _flipTime = -1f;
        _raiseTime = -1f;
        SetY(RestY);
        Transform.LocalScale = Vector3.One;
        back?.SetActive(true);
    }

    /// <summary>Shows <paramref name="card"/> with a flip.</summary>
    public void SetCard(Card card)
    {
        _card = card;
        numberClicked = (numberClicked + 1) % 2;
        _flipTime = 0f;
        FXSound.PlayRandom(FXSound.THIS?.flipCard);
    }

    /// <summary>Raises the card (it makes the hand) or puts it back to rest.</summary>
    public void Raise(bool up)
    {
        _raiseFrom = Rect != null ? Rect.AnchoredPosition.Y : RestY;
        _raiseTo = RestY + (up ? RaiseHeight : 0f);
        _raiseTime = 0f;
    }

    /// <summary>Ends the flip and the rise at once (the table is left or dealt again).</summary>
    public void Settle()
    {
        if (_flipTime >= 0f) { Paint(); _flipTime = -1f; }
        Transform.LocalScale = Vector3.One;
        if (_raiseTime >= 0f) { SetY(_raiseTo); _raiseTime = -1f; }
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (_flipTime >= 0f)
        {
            float before = _flipTime;
            _flipTime += dt;
            if (before < HalfFlipSeconds && _flipTime >= HalfFlipSeconds) Paint();
            float w = _flipTime < HalfFlipSeconds ? 1f - _flipTime / HalfFlipSeconds : Mathf.Clamp01((_flipTime - HalfFlipSeconds) / HalfFlipSeconds);
            Transform.LocalScale = new Vector3(Math.Max(0.02f, Easing.Evaluate(Ease.OutQuad, w)), 1f, 1f);
            if (_flipTime >= 2f * HalfFlipSeconds)
            {
                _flipTime = -1f;
                Transform.LocalScale = Vector3.One;
            }
        }
        if (_raiseTime >= 0f)
        {
            _raiseTime += dt;
            float t = Mathf.Clamp01(_raiseTime / RaiseSeconds);
            SetY(_raiseFrom + (_raiseTo - _raiseFrom) * Easing.Evaluate(Ease.OutBack, t));
            if (t >= 1f) _raiseTime = -1f;
        }
    }

    /// <summary>Paints the face of the card being shown and turns the back away.</summary>
    private void Paint()
    {
        if (_card == null) return;
        var ink = _card.IsRed ? Red : Black;
        int suit = _card.cardType, rank = _card.numberCard;
        bool picture = rank >= 9 && rank - 9 < spriteAvatar.Length && spriteAvatar[rank - 9] != null;
        if (imgCard != null)
        {
            imgCard.Sprite = suit < spriteCards.Length ? spriteCards[suit] : null;
            imgCard.Color = ink;
            imgCard.GameObject.SetActive(!picture);
        }
        if (imgNumber != null)
        {
            imgNumber.Sprite = rank < spriteNumber.Length ? spriteNumber[rank] : null;
            imgNumber.Color = ink;
        }
        if (imgCornerSuit != null)
        {
            imgCornerSuit.Sprite = suit < spriteCards.Length ? spriteCards[suit] : null;
            imgCornerSuit.Color = ink;
        }
        if (imgAvatar != null)
        {
            imgAvatar.Sprite = picture ? spriteAvatar[rank - 9] : null;
            imgAvatar.Color = picture ? Color.White : Color.White.WithAlpha(0f);
            imgAvatar.GameObject.SetActive(picture);
        }
        back?.SetActive(false);
    }

    private void SetY(float y)
    {
        if (Rect != null) Rect.AnchoredPosition = new Vector2(Rect.AnchoredPosition.X, y);
    }
}
