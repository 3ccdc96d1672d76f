using Brintel.Engine;
using Brintel.Game.State;
using Brintel.Game.Ui;
using Enemy;
using static Brintel.Game.Scenes.Place;

namespace Brintel.Game.Scenes;

/// <summary>
/// The main scene: the wallpapers, the coin and the card rack in the world, the balances, the menu and the
/// panels on the canvas above. Layout is in canvas pixels of the reference screen (origin at the
/// centre, y up) and in world units (the camera is 10 units tall).
/// </summary>
public static partial class MainSceneBuilder
{
    public static void Build(Scene scene)
    {
        // A player who muted the music finds it muted at the next start: it does not start, and the
        // settings panel shows the muted marker.
        bool muted = MusicRule.IsMuted(scene.Runtime!.Prefs);
        var sounds = MainSounds(Node.Root(scene, "Sounds", Space.Canvas), muted);

        var world = Node.Root(scene, "World", Space.World);
        var wallpapers = Wallpapers(world);
        var slots = Rack(world);
        var coin = Coin(world);
        // Ahead of the controller on the coin, so that its tap sees the balance the controller's tap mines from.
        var floaters = coin.Area.With<TapFloaters>();
        var controller = coin.Area.With<ZavUvare>();
        controller.bitcoin = coin.Picture;
        controller.click = sounds.Click;
        (controller.forest, controller.city, controller.blue, controller.bigcity) = wallpapers;

        var hud = Node.Root(scene, "Hud", Space.Canvas);
        Hud(hud, controller);
        var menu = Menu(hud, sounds);
        TapRewards(Node.Root(scene, "TapRewards", Space.Canvas), floaters);

        var panels = Node.Root(scene, "Panels", Space.Canvas);
        var exchange = ExchangePanel(panels, controller, sounds);
        var shop = ShopPanel(panels, sounds, wallpapers);
        (controller.set1, controller.set2, controller.set3, controller.set4) = shop.Wallpapers.Labels;
        (controller.conf1, controller.conf2, controller.conf3, controller.conf4) = shop.Wallpapers.Marks;
        var settings = SettingsPanel(panels, sounds, muted);
        foreach (var b in menu)
        {
            b.canvasEx = exchange;
            b.canvasShop = shop.Panel;
            b.canvasSet = settings.Panel;
            b.cards = shop.Offers;
        }

        foreach (var (slot, frame) in slots)
            frame.With<SlotShortcut>(s => (s.slot, s.shop, s.cardsTab) = (slot, shop.Panel, shop.CardsTab));

        var templates = CardTemplates(shop.CardsSetup);
        (controller.gtx1060, controller.gtx1080, controller.asic, controller.new_card) = templates;
        var shops = new List<Cards>(scene.AllComponents<Cards>());
        foreach (var template in templates.All) shops.AddRange(template.GetComponents<Cards>());
        foreach (var cards in shops) (cards.gtx1060, cards.gtx1080, cards.asic, cards.new_card) = templates;

        Previews(Node.Root(scene, "Previews", Space.Canvas), scene);

        var dialogs = Node.Root(scene, "Dialogs", Space.Canvas);
        var rewards = Account(hud, settings.Links, dialogs, controller, sounds);
        controller.FirstBeforeStarting = FirstRunNotice(dialogs, controller, rewards);
        controller.DialogQuit = QuitDialog(dialogs, scene);

        LoadingCover(scene);
    }

    /// <summary>The scene's sounds: effects, and the two tunes of which the main one plays from the start unless muted.</summary>
    private sealed record SoundSet(Sound Click, Sound Buy, Sound Music, Sound ExchangeMusic);

    private static SoundSet MainSounds(Node sounds, bool muted) => new(
        sounds.Child("click").Sound(Clips.Click, 0.08f).SoundSource,
        sounds.Child("buy").Sound(Clips.Buy, 0.45f).SoundSource,
        sounds.Child("music").Sound(Clips.Music, 16f, loop: true, playOnLoad: !muted, volume: 0.35f).SoundSource,
        sounds.Child("exchangemusic").Sound(Clips.ExchangeMusic, 16f, loop: true, volume: 0.35f).SoundSource);

    private sealed record WallpaperSet(GameObject Forest, GameObject City, GameObject Water, GameObject CityPlus)
    {
        public GameObject?[] All => [Forest, City, Water, CityPlus];
    }

    private static WallpaperSet Wallpapers(Node world)
    {
        var set = world.Child("Wallpapers");
        // The forest shows until a stored choice says otherwise.
        Node Wall(Wallpaper w)
        {
            var wall = set.Child(w.WorldObject, FullWorld).Image(w.Art);
            return w == Wallpaper.Forest ? wall : wall.Hidden();
        }
        return new WallpaperSet(Wall(Wallpaper.Forest), Wall(Wallpaper.City), Wall(Wallpaper.Water), Wall(Wallpaper.CityPlus));
    }

    /// <summary>
    /// A pool of the rising "+0.0001" texts of the coin's taps, above the main screen and under the panels,
    /// outlined so that they read over the gold coin.
    /// </summary>
    private static void TapRewards(Node root, TapFloaters tapFloaters)
    {
        var floaters = new GameObject[16];
        for (int i = 0; i < floaters.Length; i++)
        {
            var floater = root.Child("tapreward" + (i + 1), Box(160, 34)).Text("", 26, Colors.White, bold: true);
            floater.Label.Style = LabelStyle.Outlined;
            floaters[i] = floater;
        }
        tapFloaters.floaters = floaters;
    }

    /// <summary>The coin's touch area, which carries the controller, and the coin's picture within it.</summary>
    private sealed record CoinParts(Node Area, Node Picture);

    /// <summary>The coin's touch area, with its glow and picture.</summary>
    private static CoinParts Coin(Node world)
    {
        var coin = world.Child("coin", At(0, 1.7f), Box(2.6f, 2.6f)).Pointer();
        coin.Child("glow", Box(4.4f, 4.4f)).Image(Art.Glow);
        coin.Child("spinner", Box(3.5f, 3.5f)).Image(Art.Spinner).With<Rotate>();
        var picture = coin.Child("bitcoin", Box(2.6f, 2.6f)).Image(Art.Coin);
        return new CoinParts(coin, picture);
    }
}
