using System.Collections;
using System.Globalization;
using Tessera.Engine;
using Tessera.Engine.Timing;
using Tessera.Engine.UI;
using Tessera.Game.Core;

namespace Tessera.Game.Economy;

/// <summary>
/// An on-screen coin counter. It shows the balance it was last told and counts to every new one
/// over <see cref="CountFrames"/> frames. It only reads the balance: the count is what is shown,
/// never what is owned.
/// </summary>
public sealed class CoinBalance : Component
{
    public const int CountFrames = 50;
    public const string BalanceFormat = "{0:#,#.}";

    private CurrencyManager? _subscribedTo;

    public float _lastKnownCoinBalance;
    public Text? txtCoinBalance;

    /// <summary>
    /// 1234567 shows as "1,234,567" and 0 as the empty text. NOTE: the separator is always a comma,
    /// whatever the machine's culture: a count starts from the text on screen with its commas
    /// removed, and a "1.234" or "1 234" would read as nothing and restart every count from 0.
    /// </summary>
    public static string Format(int value) => string.Format(CultureInfo.InvariantCulture, BalanceFormat, value);

    protected override void OnEnable()
    {
        _subscribedTo = WorldManagers.Of<CurrencyManager>(World);
        var balance = _subscribedTo.GetCoinBalance();
        if (MathF.Abs(balance - _lastKnownCoinBalance) > float.Epsilon)
        {
            _lastKnownCoinBalance = balance;
            StartCoroutine(CountTo(balance));
        }
        _subscribedTo.CoinBalanceUpdated += OnCoinBalanceUpdated;
    }

    protected override void OnDisable()
    {
        if (_subscribedTo != null) _subscribedTo.CoinBalanceUpdated -= OnCoinBalanceUpdated;
        _subscribedTo = null;
    }

    private void OnCoinBalanceUpdated(int balance)
    {
        _lastKnownCoinBalance = balance;
        StartCoroutine(CountTo(balance));
    }

    /// <summary>
    /// Counts from the shown value to <paramref name="target"/>, one step a frame. A count started
    /// while another runs takes the partly counted text as its start and ends last, on the newest
    /// balance.
    /// </summary>
    public IEnumerator CountTo(int target)
    {
        var initial = ShownValue();
        var step = (int)(((long)target - initial) / CountFrames);
        for (var k = 1; k < CountFrames; k++)
        {
            Show((int)(initial + ((long)k * step)));
            yield return Wait.EndOfFrame;
        }
        Show(target);
    }

    private int ShownValue()
    {
        var text = txtCoinBalance?.Content ?? "";
        return Extentions.TryParseInt(text.Replace(",", "", StringComparison.Ordinal));
    }

    private void Show(int value)
    {
        if (txtCoinBalance != null) txtCoinBalance.Content = Format(value);
    }
}
