using Zenqua.Core;
using Zenqua.Persistence;
using Zenqua.Presentation;

namespace Zenqua.App;

public sealed partial class Main
{
    /// <summary>A hint reward of n, doubled for each complete level set.</summary>
    public void RequestHint(int count)
    {
        HintBonusTime = 1;
        int k = Series.CompleteSetCount(Persistent.Data);
        var data = Persistent.Data;
        data.NbrHints += count << k;
        data.AccumulatedHints += count << k;
        Audio.Instance().OnUnlocks();
    }

    /// <summary>The balance as the screens show it: the hint pictogram, " x ", the number.</summary>
    public static string HintBalance(int hints) =>
        Localization.GetText(Localization.TextID.HintIcon) + " x " + hints.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void OnMagicMenu()
    {
        if (IsTutorial()) return;
        Navigator.Request(Menu.Magic);
    }

    /// <summary>Spends a hint on a corner.</summary>
    public void OnHint(int quarter)
    {
        var data = Persistent.Data;
        if (data.NbrHints <= 0)
        {
            Audio.Instance().OnClickButton();
            return;
        }
        Audio.Instance().OnUnlocks();
        data.NbrHints--;
        Logic.UnlockHint(quarter);
        MagicMenu.Instance().HideHintButton(quarter);
    }

}
