using Skyhaul.Engine.Input;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Ui;
using Skyhaul.Engine.Visuals;
using Skyhaul.Game.Scenes.Content;
using Skyhaul.Game.Scenes.Gameplay;
using Skyhaul.Game.Startup;
using static Skyhaul.Game.Scenes.Gameplay.UiKit;

namespace Skyhaul.Game.Scenes.StartUp;

/// <summary>
/// The screens of the start scene, back to front: the title over the city, the first-time loading
/// screen, the consent screen, and the rating prompt with its thank-you note. Every button has a
/// key and shows it; no two buttons on screen at the same time share one.
/// </summary>
public sealed partial class StartUpScene
{
    private static readonly Color32 LoadingShadeColour = new(10, 14, 24, 240);
    private static readonly Color32 OptionColour = new(30, 40, 62, 250);
    private static readonly Color32 UnlitStarColour = new(84, 94, 118);

    /// <summary>The name over the city and a line saying the game is on its way: the start scene's loading panel.</summary>
    private static void BuildTitle(Wiring scene)
    {
        var ui = scene.Ui;
        var canvas = ui.Canvas("TitleCanvas", sortOrder: 0);
        var title = ui.Group(canvas, "LoadingPanel", active: !scene.FirstLaunch);
        ui.Image(title, "Shade", Fill(), new Color32(8, 14, 28, 90));
        ui.Label(title, "Title", At(Anchors.Top, 0, 60, 900, 110), "SKYHAUL", 96f, colour: AccentColour, bold: true);
        ui.Label(title, "Tagline", At(Anchors.Top, 0, 170, 900, 40), "Drive the city. Unfold the wings. Take to the sky.", 28f, colour: DimTextColour);
        var loading = ui.Panel(title, "LoadingNote", At(Anchors.Bottom, 0, -40, 380, 56), cornerRadius: 28f);
        ui.Label(loading, "LoadingText", Fill(4), "GETTING THE CITY READY…", 24f, bold: true);
        scene.Wire.Add(start => start.LoadingPanel = title);
    }

    /// <summary>
    /// The first launch's loading screen: a picture of the game at a time with its caption, and the
    /// bar under them. Its component sits one level down, so that closing it takes the whole screen away.
    /// </summary>
    private static void BuildFirstTimeLoading(Wiring scene)
    {
        var ui = scene.Ui;
        var screen = ui.Canvas("LoadingScreen", sortOrder: 10);
        screen.SetActive(scene.FirstLaunch);
        var content = ui.Group(screen, "FirstTimeLoading");
        scene.LoadingScreen = content;
        ui.Image(content, "Shade", Fill(), LoadingShadeColour);
        ui.Label(content, "Title", At(Anchors.Top, 0, 22, 900, 64), "SKYHAUL", 54f, colour: AccentColour, bold: true);

        var frame = ui.Panel(content, "PictureFrame", At(Anchors.Top, 0, 96, PictureWidth + 16, PictureHeight + 16), new Color32(40, 52, 78, 255), cornerRadius: 10f);
        var pictures = new List<SceneObject?>();
        foreach (var picture in scene.Pictures)
        {
            var holder = ui.Group(frame, picture.Name, active: false, place: Fill(8));
            holder.AddComponent<RawImage>().Texture = picture.Shot.Texture;
            holder.AddComponent<LiveView>(view =>
            {
                view.Lens = picture.Shot.Lens;
                view.Spare = picture.Shot.Spare;
            });
            pictures.Add(holder);
        }
        var caption = ui.Label(content, "LoadingCaption", At(Anchors.Top, 0, 580, 1100, 44), "", 30f, bold: true);

        var track = ui.Panel(content, "LoadingBarTrack", At(Anchors.Bottom, 0, -44, PictureWidth + 16, 24), new Color32(8, 12, 22, 230), cornerRadius: 12f);
        var bar = ui.Image(track, "LoadingBar", Fill(4), AccentColour, FillMethod.Horizontal, 8f);

        scene.Loading = content.AddComponent<FirstTimeLoading>(loading =>
        {
            loading.screenshots = [.. pictures];
            loading.loadingBarTexts = [.. scene.Pictures.Select(p => p.Caption)];
            loading.loadingText = caption;
            loading.loadingBar = bar;
        });
    }

    /// <summary>
    /// Behind every screen, the backdrop's last picture, shown while the loading screen's shade
    /// covers the city and a second camera films it from the backdrop camera's pose.
    /// </summary>
    private static void BuildCoveredBackdrop(Wiring scene)
    {
        var ui = scene.Ui;
        var canvas = ui.Canvas("BackdropCanvas", sortOrder: -10);
        var picture = ui.Group(canvas, "BackdropPicture", active: false, place: Fill()).AddComponent<RawImage>();
        var film = scene.Runtime.CreateObject("BackdropFilm").AddComponent<Camera>(camera =>
        {
            CityCamera(camera);
            camera.Enabled = false;
        });
        var backdrop = scene.Backdrop!.Object.AddComponent<CoveredBackdrop>(covered =>
        {
            covered.Live = scene.Backdrop;
            covered.Film = film;
            covered.Cover = scene.LoadingScreen;
            covered.Picture = picture;
        });
        scene.LoadingScreen?.AddComponent<BackdropCover>().Backdrop = backdrop;
    }

    /// <summary>
    /// The consent screen: what the ads are and the current choice, the preferences sub-panel with
    /// the two options and their marks, and the privacy policy, preferences and continue buttons.
    /// </summary>
    private static void BuildConsent(Wiring scene)
    {
        var ui = scene.Ui;
        var canvas = ui.Canvas("PrivacyPolicyCanvas", sortOrder: 20);
        canvas.SetActive(false);
        ui.Image(canvas, "Shade", Fill(), ShadeColour);
        var panel = ui.Panel(canvas, "AdPanel", At(Anchors.Center, 0, 0, 880, 560), BoxColour);
        ui.Label(panel, "Title", At(Anchors.Top, 0, 28, 820, 50), "ADS AND YOUR PRIVACY", 38f, colour: AccentColour, bold: true);
        ui.Label(panel, "Explanation", At(Anchors.Top, 0, 92, 800, 96),
            "Skyhaul is free to play because it shows ads. They can be picked for you from your interests, " +
            "or shown without using your data to pick them. The game plays the same either way.", 24f);
        var accept = ui.Label(panel, "AcceptText", At(Anchors.Top, 0, 204, 800, 36),
            "Chosen: personalised ads, picked from your interests.", 24f, colour: GoColour, bold: true).Object;
        var decline = ui.Label(panel, "DeclineText", At(Anchors.Top, 0, 204, 800, 36),
            "Chosen: non-personalised ads, shown without using your data.", 24f, colour: GoColour, bold: true).Object;
        accept.SetActive(false);
        ui.Label(panel, "PreferencesHint", At(Anchors.Top, 0, 300, 800, 60),
            "Click PREFERENCES or press M to choose which ads you see.", 22f, colour: DimTextColour);

        var consent = canvas.AddComponent<AdsPersonlize>();
        var preferences = ui.Panel(panel, "newSetPanel", At(Anchors.Top, 0, 258, 820, 160), OptionColour, active: false);
        ui.Label(preferences, "Question", At(Anchors.Top, 0, 12, 780, 32), "Which ads may Skyhaul show you?", 24f);
        var personalisedMark = ui.Image(preferences, "Personlisedbar", At(Anchors.Bottom, -200, -16, 372, 84), AccentColour, cornerRadius: 16f).Object;
        ui.Button(preferences, "PersonalisedButton", At(Anchors.Bottom, -200, -22, 360, 72), "PERSONALISED", consent.PersonalisedadsSet, Key.P, captionSize: 24f);
        var unpersonalisedMark = ui.Image(preferences, "Unpersonlisedbar", At(Anchors.Bottom, 200, -16, 372, 84), AccentColour, cornerRadius: 16f).Object;
        ui.Button(preferences, "NonPersonalisedButton", At(Anchors.Bottom, 200, -22, 360, 72), "NON-PERSONALISED", consent.UnPersonalisedadsSet, Key.N, captionSize: 24f);
        personalisedMark.SetActive(false);

        ui.Button(panel, "PrivacyPolicyButton", At(Anchors.Bottom, -280, -28, 250, 68), "PRIVACY POLICY", consent.OnClickPrivacyPolicy, Key.L, captionSize: 24f);
        ui.Button(panel, "PreferencesButton", At(Anchors.Bottom, 0, -28, 250, 68), "PREFERENCES", consent.ManagePrefrences, Key.M, captionSize: 24f);
        ui.Button(panel, "ContinueButton", At(Anchors.Bottom, 280, -28, 250, 68), "CONTINUE", consent.Continue, Key.Enter, GoColour, 28f);

        consent.AdPanel = panel;
        consent.Personlisedbar = personalisedMark;
        consent.Unpersonlisedbar = unpersonalisedMark;
        consent.AcceptText = accept;
        consent.DeclineText = decline;
        consent.newSetPanel = preferences;
        scene.Loading!.privacyPolicyCanvas = canvas;
    }

    /// <summary>
    /// The rating prompt: five stars that light up to the one chosen (keys 1 to 5) and a button that
    /// closes it for good and moves on; and the thank-you note that follows a low rating.
    /// </summary>
    private static void BuildRatingPrompt(Wiring scene)
    {
        var ui = scene.Ui;
        var canvas = ui.Canvas("RatingCanvas", sortOrder: 20);
        var prompt = ui.Group(canvas, "starPanel", active: false);
        ui.Image(prompt, "Shade", Fill(), ShadeColour);
        var box = ui.Panel(prompt, "RatingBox", At(Anchors.Center, 0, 50, 700, 380), BoxColour);
        ui.Label(box, "Title", At(Anchors.Top, 0, 28, 640, 50), "ENJOYING SKYHAUL?", 40f, colour: AccentColour, bold: true);
        ui.Label(box, "Question", At(Anchors.Top, 0, 88, 640, 36), "Rate the game: click a star or press 1 to 5.", 24f);

        var (unlit, lit) = (Icons.Star(96, UnlitStarColour), Icons.Star(96));
        var starImages = new SceneObject?[StartScene.StarCount];
        var stars = ui.Group(box, "Stars", place: At(Anchors.Top, 0, 146, 5 * 112, 100));
        for (var i = 0; i < StartScene.StarCount; i++)
        {
            var number = i + 1;
            var star = ui.Button(stars, $"Star{number}", At(Anchors.Left, (i * 112) + 4, 0, 96, 96), "",
                () => scene.Start!.Stars(number), Key.Digit1 + i);
            ui.Image(star.Object, "StarOff", Fill(10), Color32.White).Picture = unlit;
            var on = ui.Image(star.Object, $"StarOn{number}", Fill(10), Color32.White);
            on.Picture = lit;
            on.Object.SetActive(false);
            starImages[i] = on.Object;
        }
        ui.Button(box, "NoThanksButton", At(Anchors.Bottom, 0, -28, 260, 60), "NO THANKS", () =>
        {
            scene.Start!.OffStar_Panel();
            scene.Start.LoadNextScene();
        }, Key.Escape, captionSize: 24f);

        var thanks = ui.Group(canvas, "thankyouPanel", active: false);
        var note = ui.Panel(thanks, "ThanksBox", At(Anchors.Center, 0, 0, 620, 200), BoxColour);
        ui.Label(note, "Title", At(Anchors.Top, 0, 36, 560, 56), "THANK YOU!", 44f, colour: AccentColour, bold: true);
        ui.Label(note, "Text", At(Anchors.Top, 0, 106, 560, 60), "Your rating helps us make Skyhaul better.", 26f);

        scene.Wire.Add(start =>
        {
            scene.Start = start;
            start.starPanel = prompt;
            start.thankyouPanel = thanks;
            start.starImage = starImages;
        });
    }
}
