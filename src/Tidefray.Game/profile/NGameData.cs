using System.Globalization;
using Tidefray.Engine;

namespace Tidefray.Game.Profile;

/// <summary>
/// Shows the coin and gem balances ("CoinCollected", "Gems") in two labels, in their general decimal form
/// ("1500", "237.5"), from its start and then every frame, so a balance changed anywhere shows at once.
/// Either label may be left out.
/// </summary>
public class NGameData : Behaviour
{
    public static NGameData? Instance;

    public Text? coin;
    public Text? gem;

    private string? _coinShown;
    private string? _gemShown;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start() => ResetUIGemAndCoin();

    protected override void Update() => ResetUIGemAndCoin();

    /// <summary>Writes the stored balances into the labels (only when the text would change, so a frame makes no text).</summary>
    public void ResetUIGemAndCoin()
    {
        Show(coin, PlayerPrefs.GetFloat("CoinCollected"), ref _coinShown);
        if (!ReferenceEquals(gem, coin)) Show(gem, PlayerPrefs.GetFloat("Gems"), ref _gemShown);
    }

    private float _coinValue = float.NaN, _gemValue = float.NaN;

    private void Show(Text? label, float value, ref string? shown)
    {
        if (label == null) return;
        ref float last = ref ReferenceEquals(label, coin) ? ref _coinValue : ref _gemValue;
        // Rewritten when the balance moved, or when something else wrote into the label.
        if (shown != null && last.Equals(value) && ReferenceEquals(label.Content, shown)) return;
        last = value;
        shown = Balance(value);
        label.Content = shown;
    }

    /// <summary>
    /// A balance in its general decimal form: the shortest digits that read back as the same float, never in
    /// exponent form ("10000000", not "1E+07"); a value that is not a number shows as 0.
    /// </summary>
    public static string Balance(float value)
    {
        if (float.IsNaN(value) || float.IsInfinity(value)) return "0";
        string s = value.ToString(CultureInfo.InvariantCulture);
        if (s.IndexOf('E') < 0) return s;
        // The same shortest digits, written out in full.
        return decimal.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture);
    }
}
