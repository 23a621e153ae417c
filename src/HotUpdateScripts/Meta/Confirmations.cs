using GamePlay.Tool;
using Lantern;
using Varnock.Core;

namespace HotUpdateScripts.Meta;

/// <summary>
/// Questions and short notices to the player through the scene's <see cref="MessageBox"/> and
/// <see cref="NoticePanel"/>, with texts from the localisation table.
/// </summary>
public static class Confirmations
{
    /// <summary>Asks <paramref name="question"/>; <paramref name="yes"/> runs when the player confirms with the button labelled by <paramref name="yesKey"/>.</summary>
    public static void Ask(string question, string yesKey, Action yes)
    {
        if (MessageBox.Instance is not { } box || !EngineObject.IsAlive(box))
        {
            Log.PrintError($"No message box in the scene to ask \"{question}\".");
            return;
        }
        box.Display(new Msg(question, yes, null, Localization.GetString(yesKey), Localization.GetString("meta.cancel")));
    }

    /// <summary>
    /// Buying for <paramref name="price"/> coins: "花费 N 金币购买？"; on yes the coins are taken and
    /// <paramref name="bought"/> runs. Without enough coins the player is told so instead.
    /// </summary>
    public static void Buy(PlayerProfile profile, int price, Action bought)
    {
        ArgumentNullException.ThrowIfNull(profile);
        if (profile.Coins < price)
        {
            Tell(Localization.GetString("meta.buy.short"));
            return;
        }
        Ask(Ui.UiKit.Format("meta.buy.confirm", price), "meta.buy.yes", () =>
        {
            if (profile.Spend(price))
                bought();
            else
                Tell(Localization.GetString("meta.buy.short"));
        });
    }

    /// <summary>Shows <paramref name="text"/> on the notice panel.</summary>
    public static void Tell(string text)
    {
        if (NoticePanel.noticePanel is { } notice && EngineObject.IsAlive(notice))
            notice.Show(text, null);
        else
            Log.PrintError($"No notice panel in the scene to show \"{text}\".");
    }
}
