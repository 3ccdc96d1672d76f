using Brintel.Engine;
using Brintel.Engine.Storage;
using Brintel.Game.Services;
using Brintel.Game.State;
using ExchangeBehaviour = Enemy.Exchange;

namespace Brintel.Game.Tests.Support;

/// <summary>The game with its welcome notice agreed, some coins mined and the exchange panel open.</summary>
public sealed class ExchangeDesk
{
    public ExchangeDesk(float coins, GameSettings? settings = null, IPreferenceStore? prefs = null)
    {
        Game = new GameHost(prefs, settings);
        Game.Frame();
        Game.Tap("agree");
        Game.Prefs.SetFloat(PrefKeys.Balbit, coins);
        Game.Tap("Exchange2");
        Game.Host.TakeAudio();
        Game.NewLog();
    }

    public GameHost Game { get; }

    public ExchangeBehaviour Enter => Game.Object("enter").GetComponent<ExchangeBehaviour>()!;
    public ExchangeBehaviour Close =>
        Game.Scene.AllObjects().Where(o => o.Name == "Close").Select(o => o.GetComponent<ExchangeBehaviour>()).Single(e => e != null)!;
    public IEnumerable<ExchangeBehaviour> Both => [Enter, Close];

    public string Message => Game.Label("error");
    public string UserId => Game.Label("namenow");
    public float Coins => Game.Prefs.GetFloat(PrefKeys.Balbit);
    public float Dollars => Game.Prefs.GetFloat(PrefKeys.Baldol);
    public bool PanelShown => Game.Object("Exchange").ActiveInHierarchy;
    public bool ReceiptShown => Game.Object("popup").ActiveSelf;
    public IReadOnlyList<string> Notices => Game.Runtime.Services.Get<PostedNotices>().All;

    /// <summary>Types into an entry as the player would (its edit actions run); no frame runs.</summary>
    public void Type(string entry, string text) => Game.Object(entry).GetComponent<InputField>()!.SetTextAsPlayer(text);

    /// <summary>Sets the rate on both controls, as the scene would.</summary>
    public void Rate(float rate)
    {
        foreach (var e in Both) e.bitcoin_course = rate;
    }

    /// <summary>Taps "enter" and gives the message line as the tap left it, before any frame tick rewrote it.</summary>
    public string TapEnter()
    {
        var probe = Game.Object("enter").GetComponent<TapProbe>() ?? Game.Object("enter").AddComponent<TapProbe>();
        probe.Read = () => Game.Label("error");
        Game.Tap("enter");
        return probe.Seen!;
    }

    public void TapClose() => Game.Host.Tap(Close.GameObject);

    public bool Settle() => Game.Host.Settle(TimeSpan.FromSeconds(20));
}
