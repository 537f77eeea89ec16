using System.Globalization;
using Tidefray.Engine;

namespace Tidefray.Game.Leaderboard;

/// <summary>One ranking row: rank, picture, name and score on a plate that is tinted for the player's own row.</summary>
public sealed class NFriendPanel : Behaviour
{
    public static readonly Color Plain = Color.Hex("#e9f1f8");

    public Text? rank;
    public Text? name;
    public Text? score;
    public Image? avatar;

    /// <summary>The row's plate (the picture that is tinted).</summary>
    public Image? plate;

    /// <summary>The address whose picture the row waits for.</summary>
    public string AvatarUrl { get; private set; } = "";

    public void SetData(int rankValue, string nameValue, int scoreValue, string urlAvatar)
    {
        if (rank != null) rank.Content = rankValue.ToString(CultureInfo.InvariantCulture);
        SetData(nameValue, scoreValue, urlAvatar);
    }

    public void SetData(string nameValue, int scoreValue, string urlAvatar)
    {
        if (name != null) name.Content = nameValue;
        if (score != null) score.Content = scoreValue.ToString(CultureInfo.InvariantCulture);
        AvatarUrl = urlAvatar ?? "";
        if (AvatarUrl.Length == 0) return;
        NAvatarCache.Request(AvatarUrl, sprite =>
        {
            if (this != null && avatar != null) avatar.Sprite = sprite;
        });
    }

    public void Highlight(Color color)
    {
        if (plate != null) plate.Color = color;
    }
}
