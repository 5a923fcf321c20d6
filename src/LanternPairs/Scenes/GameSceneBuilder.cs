using System.Numerics;
using System.Text.Json.Nodes;
using LanternPairs.Keys;
using LanternPairs.Platform.Automation;
using LanternPairs.Platform.Rendering;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Ui;
using LanternPairs.Play;

namespace LanternPairs.Scenes;

/// <summary>
/// The playing screen: the camera and the collection box in the world; over them the buttons
/// and the clock, the screen cover, and above the cover the pause notice, the volume panel
/// and the two dialogs.
/// </summary>
public static class GameSceneBuilder
{
    /// <summary>Side of a round button and the gap between the buttons of a group, in layout units.</summary>
    const float ButtonSize = 76f;
    const float ButtonGap = 14f;
    const float Margin = 20f;
    static readonly Vector2 MovesLabelSize = new(180f, 30f);

    /// <summary>
    /// Under the clock and the moves label: a dark film that keeps their cream words readable
    /// on every background, and over the tiles of a board zoomed in beneath them.
    /// </summary>
    internal static readonly Color4 HudBackdrop = new(0.06f, 0.07f, 0.1f, 0.62f);
    static readonly Vector2 ClockSize = new(172f, 64f);

    /// <summary>How a burst of particles of this screen looks and moves; every one of them rises (90°).</summary>
    readonly record struct BurstLook(string Sprite, int Count, float Lifetime, float Speed, float Spread, float Gravity,
        float StartSize, float EndSize, Color4 StartColor, Color4 EndColor);

    /// <summary>The sparks when a pair lands in the collection box.</summary>
    static readonly BurstLook BoxSparks = new("UI/Particles/spark", 26, 0.6f, 170f, 200f, 260f, 30f, 4f, Palette.Gold, new Color4(1f, 0.55f, 0.2f, 0f));

    /// <summary>The stars over the finish dialog for a new best time.</summary>
    static readonly BurstLook FinishStars = new("UI/Particles/star", 40, 1.6f, 380f, 150f, 700f, 34f, 10f, Palette.Gold, new Color4(1f, 0.6f, 0.3f, 0f));

    /// <summary>
    /// Where the pieces of the screen sit and how large they are, in layout units: the anchors
    /// and pivots by the side of the parent they hold to, then the sizes of the pieces.
    /// </summary>
    static class Layout
    {
        /// <summary>
        /// Anchors and pivots run from 0 to 1, x from left to right and y from bottom to top.
        /// Passing one value as both the lower and upper anchor pins a piece to a point, so it
        /// keeps its own size when the window changes.
        /// </summary>
        public static readonly Vector2 Middle = new(0.5f, 0.5f);
        public static readonly Vector2 TopMiddle = new(0.5f, 1f);
        public static readonly Vector2 BottomMiddle = new(0.5f, 0f);
        public static readonly Vector2 MiddleLeft = new(0f, 0.5f);
        public static readonly Vector2 TopLeft = new(0f, 1f);
        public static readonly Vector2 TopRight = new(1f, 1f);
        public static readonly Vector2 BottomLeft = Vector2.Zero;
        public static readonly Vector2 BottomRight = new(1f, 0f);

        public static readonly Vector2 RoundButton = new(ButtonSize, ButtonSize);
        public static readonly Vector2 ButtonIcon = new(44f, 44f);
        public static readonly Vector2 Pill = new(250f, 86f);
        public static readonly Vector2 PauseNotice = new(520f, 250f);
        public static readonly Vector2 PauseIcon = new(56f, 56f);
        /// <summary>The notice's first size; the scene lays it out for the window when it shows.</summary>
        public static readonly Vector2 NoMovesNotice = new(NoMovesBar.MaxWidth, NoMovesBar.RowHeight);
        public static readonly Vector2 SoundPanel = new(640f, 250f);
        public static readonly Vector2 CloseButton = new(56f, 56f);
        public static readonly Vector2 CloseIcon = new(30f, 30f);
        public static readonly Vector2 SliderIcon = new(40f, 40f);
        public static readonly Vector2 SliderLabel = new(150f, 44f);
        public static readonly Vector2 Slider = new(300f, 30f);
        public static readonly Vector2 SliderHandle = new(54f, 54f);
        public static readonly Vector2 FinishDialog = new(640f, 450f);
        public static readonly Vector2 FinishRibbon = new(600f, 140f);
        public static readonly Vector2 RateDialog = new(640f, 380f);
        public static readonly Vector2 RateMessage = new(540f, 130f);
        public static readonly Vector2 RateStar = new(64f, 64f);
        public static readonly Vector2 NewDealDialog = new(760f, 330f);
        public static readonly Vector2 NewDealPill = new(320f, 86f);
        public static readonly Vector2 NewDealMessage = new(560f, 80f);
        public static readonly Vector2 ClearMark = new(26f, 26f);
        public static readonly Vector2 SolverNotice = new(780f, 160f);
    }

    /// <summary>
    /// The snapshot contributor is tied to the engine, not to this scene, so Describe has to cope
    /// with being called while another screen is up.
    /// </summary>
    public static void Register(Engine engine)
    {
        engine.RegisterScene(GameScene.SceneName, Build);
        AutomationSnapshot.AddContributor(engine, Describe);
    }

    public static void Build(Scene scene)
    {
        var engine = scene.Engine;
        UiSystem.Install(engine);
        SceneCommon.AddKeptManagers(scene);

        var cameraElement = scene.CreateElement("Main Camera");
        cameraElement.Position = new Vector3(0f, 0f, -10f);
        cameraElement.AddComponent<Camera>();

        var background = SceneCommon.Background(scene);

        // ---- the world: the collection box, kept in a screen corner ----
        var box = scene.CreateElement("CollectBox");
        var boxImage = scene.CreateElement("BoxImage", box);
        var boxRenderer = boxImage.AddComponent<SpriteRenderer>();
        boxRenderer.Sprite = SceneCommon.Art(engine, "UI/Game/collect_box");
        boxRenderer.SortingOrder = DrawOrder.CollectionBox;
        if (boxRenderer.Sprite != null)
        {
            float s = BoxAnchor.BoxWidth / boxRenderer.Sprite.WorldSize.X;
            boxImage.LocalScale = new Vector3(s, s, 1f);
        }
        var point1 = scene.CreateElement("BoxPoint1", box);
        point1.LocalPosition = new Vector3(-BoxAnchor.PointOffset, 0f, 0f);
        var point2 = scene.CreateElement("BoxPoint2", box);
        point2.LocalPosition = new Vector3(BoxAnchor.PointOffset, 0f, 0f);
        var particlesElement = scene.CreateElement("BoxParticles", box);
        var boxParticles = AddBurst(engine, particlesElement, BoxSparks);
        boxParticles.SortingOrder = DrawOrder.BoxSparks;

        // ---- buttons and clock ----
        var hud = UiFactory.Canvas(engine, "HudCanvas", DrawOrder.Hud);
        var anchor = box.AddComponent<BoxAnchor>();
        anchor.Canvas = hud;

        var controller = new GameScene();

        float step = ButtonSize + ButtonGap;
        float first = Margin + ButtonSize / 2f;
        var topLeft = Layout.TopLeft;
        var topRight = Layout.TopRight;
        var bottomRight = Layout.BottomRight;
        var buttons = new List<Button>
        {
            RoundButton(engine, hud.Element, "ButtonMenu", "icon_menu", topLeft, new Vector2(first, -first), controller.OnMain, TooltipView.Tip("action_menu")),
            RoundButton(engine, hud.Element, "ButtonPause", "icon_pause", topLeft, new Vector2(first + step, -first), controller.OnPause, TooltipView.Tip("action_pause", GameKeys.Table, KeyAction.Pause)),
            RoundButton(engine, hud.Element, "ButtonSound", "icon_sound", topLeft, new Vector2(first + 2 * step, -first), controller.OnSound, TooltipView.Tip("action_sound", GameKeys.Table, KeyAction.Sound)),
            RoundButton(engine, hud.Element, "ButtonHint", "icon_hint", topRight, new Vector2(-first, -first), controller.OnHintButton, TooltipView.Tip("action_hint", GameKeys.Table, KeyAction.Hint)),
            RoundButton(engine, hud.Element, "ButtonShuffle", "icon_shuffle", topRight, new Vector2(-first - step, -first), controller.OnShuffle, TooltipView.Tip("action_shuffle", GameKeys.Table, KeyAction.Shuffle)),
            RoundButton(engine, hud.Element, "ButtonFogging", "icon_dim", topRight, new Vector2(-first - 2 * step, -first), controller.OnFogging, TooltipView.Tip("action_dim", GameKeys.Table, KeyAction.Fog)),
            RoundButton(engine, hud.Element, "ButtonZoomIn", "icon_zoom_in", bottomRight, new Vector2(-first, first + step), controller.OnZoomIn, TooltipView.Tip("action_zoom_in", GameKeys.Table, KeyAction.ZoomIn)),
            RoundButton(engine, hud.Element, "ButtonZoomOut", "icon_zoom_out", bottomRight, new Vector2(-first, first), controller.OnZooOut, TooltipView.Tip("action_zoom_out", GameKeys.Table, KeyAction.ZoomOut)),
        };
        // Over the zoom buttons: the top row has no room left beside the clock on a narrow window.
        buttons.Add(RoundButton(engine, hud.Element, "ButtonHelp", "icon_help", bottomRight, new Vector2(-first, first + 2 * step), controller.OnHelp, TooltipView.Tip("action_help", GameKeys.Table, KeyAction.Help)));
        buttons.Add(RoundButton(engine, hud.Element, "ButtonNewDeal", "icon_replay", bottomRight, new Vector2(-first, first + 3 * step), controller.OnNewDeal, TooltipView.Tip("action_new_deal", GameKeys.Table, KeyAction.NewDeal)));
        buttons.Add(RoundButton(engine, hud.Element, "ButtonRestart", "icon_restart", bottomRight, new Vector2(-first, first + 4 * step), controller.OnRestart, TooltipView.Tip("action_restart", GameKeys.Table, KeyAction.Restart)));
        // Undo and redo along the bottom row, left of zoom out, read from left to right.
        var undo = RoundButton(engine, hud.Element, "ButtonUndo", "icon_undo", bottomRight, new Vector2(-first - 2 * step, first), controller.OnUndo, TooltipView.Tip("action_undo", GameKeys.Table, KeyAction.Undo));
        var redo = RoundButton(engine, hud.Element, "ButtonRedo", "icon_redo", bottomRight, new Vector2(-first - step, first), controller.OnRedo, TooltipView.Tip("action_redo", GameKeys.Table, KeyAction.Redo));
        buttons.Add(undo);
        buttons.Add(redo);
        controller.undoButton = undo;
        controller.redoButton = redo;
        // The solver's two at the top of the right-hand column: back to the last clearable
        // position, and the game plays the rest. Beside undo or in the top row they would cut
        // into the room of the wide layouts, which reach the bottom and top corners.
        var stepBack = RoundButton(engine, hud.Element, "ButtonStepBack", "icon_back", bottomRight, new Vector2(-first, first + 5 * step), controller.OnStepBack, TooltipView.Tip("action_step_back", GameKeys.Table, KeyAction.StepBack));
        var solve = RoundButton(engine, hud.Element, "ButtonSolve", "icon_play", bottomRight, new Vector2(-first, first + 6 * step), controller.OnSolve, TooltipView.Tip("action_solve", GameKeys.Table, KeyAction.Solve));
        buttons.Add(stepBack);
        buttons.Add(solve);
        controller.stepBackButton = stepBack;
        controller.solveButton = solve;
        controller.hintButton = buttons.First(b => b.Element.Name == "ButtonHint");
        foreach (var button in buttons) controller.boardKeepClear.Add(button.Element.Rect!);

        var clock = UiFactory.Image(hud.Element, "TimerPanel", SceneCommon.Art(engine, "UI/Buttons/button_pill_white"), ClockSize,
            HudBackdrop, raycastTarget: false);
        clock.Rect.Set(Layout.TopMiddle, Layout.TopMiddle, Layout.Middle, new Vector2(0f, -first), ClockSize);
        var timerLabel = UiFactory.Text(clock.Element, "TimerLabel", GameScene.ClockText(0f), 36f, color: Palette.Cream);
        timerLabel.Rect.Stretch();
        timerLabel.Bold = true;
        // The deal's number is in the clock's tooltip: the top row keeps its room for the clock and the moves.
        var dealInfo = UiFactory.Button(clock.Element, "DealInfo", null, ClockSize, () => { });
        dealInfo.Element.Rect!.Stretch();
        dealInfo.Element.GetComponent<Image>()!.Color = Color4.Clear;
        dealInfo.Tooltip = () => GameScene.DealText(controller.session.Id);
        controller.boardKeepClear.Add(clock.Rect);

        // How many moves the board offers, on a backdrop of its own that moves with it: beside
        // the clock where the top row has room for it, else just under the clock; the fit picks
        // the place that leaves the board more room. What else the label's row comes to show
        // goes into the panel beside the words.
        var movesPanel = UiFactory.Image(hud.Element, "MovesPanel", SceneCommon.Art(engine, "UI/Buttons/button_pill_white"), MovesLabelSize,
            HudBackdrop, raycastTarget: false);
        var besideClock = new Vector2(ClockSize.X / 2f + ButtonGap + MovesLabelSize.X / 2f, -first + MovesLabelSize.Y / 2f);
        var underClock = new Vector2(0f, -first - ClockSize.Y / 2f - 4f);
        movesPanel.Rect.Set(Layout.TopMiddle, Layout.TopMiddle, Layout.TopMiddle, underClock, MovesLabelSize);
        var moves = UiFactory.Text(movesPanel.Element, "MovesLabel", "", 22f, MovesLabelSize, Palette.Cream);
        moves.Rect.Stretch();
        moves.Bold = true;
        controller.boardKeepClear.Add(movesPanel.Rect);
        // The solver's mark stands in the label's panel, at its right end, and goes where the fit puts the label.
        ClearMark(engine, movesPanel.Element, controller);
        controller.movesPlaces = new GameScene.MovesLabelPlaces(besideClock, underClock,
            // The canvas width at which the label beside the clock still clears the right-hand row.
            2f * (ClockSize.X / 2f + 2f * ButtonGap + MovesLabelSize.X + first + 2f * step + ButtonSize / 2f), hud, movesPanel.Rect);

        // Where the collection box sits on the screen, for the board to keep clear of; it
        // catches no taps and draws nothing.
        float boxHeight = boxRenderer.Sprite != null ? BoxAnchor.BoxWidth * boxRenderer.Sprite.WorldSize.Y / boxRenderer.Sprite.WorldSize.X : BoxAnchor.BoxWidth;
        var boxArea = UiFactory.Rect(hud.Element, "CollectBoxArea", new Vector2(BoxAnchor.BoxWidth, boxHeight));
        boxArea.Set(Layout.BottomLeft, Layout.BottomLeft, Layout.Middle, BoxAnchor.CentreFromCorner, new Vector2(BoxAnchor.BoxWidth, boxHeight));
        controller.boardKeepClear.Add(boxArea);

        var noMoves = NoMovesNotice(engine, hud.Element, controller);
        SolverNotice(engine, hud.Element, controller);

        // ---- the cover ----
        var coverCanvas = UiFactory.Canvas(engine, "CoverCanvas", DrawOrder.Cover);
        var fade = UiFactory.Image(coverCanvas.Element, "Fade", SceneCommon.Art(engine, "UI/white"), color: new Color4(0f, 0f, 0f, 1f), raycastTarget: false);
        fade.Rect.Stretch();

        // ---- above the cover ----
        var dialogs = UiFactory.Canvas(engine, "DialogCanvas", DrawOrder.Dialogs);
        var pauseLabel = PauseNotice(engine, dialogs.Element);
        var soundPanel = SoundPanel(engine, dialogs.Element, controller);
        var (finishDialog, ribbon, stars, lines) = FinishDialog(engine, dialogs.Element, controller);
        var rateDialog = RateDialog(engine, dialogs.Element, controller);
        var newDealDialog = NewDealDialog(engine, dialogs.Element, controller);
        var solveDialog = QuestionDialog(engine, dialogs.Element, "Solve", controller.OnSolveYes, controller.OnSolveNo);
        controller.help = HelpPanel.Build(engine);
        TooltipView.Build(engine);

        var sceneElement = scene.CreateElement("GameScene");
        controller.fade = fade;
        controller.timerLabel = timerLabel;
        controller.movesLabel = moves;
        controller.soundPanel = soundPanel;
        controller.background = background;
        controller.rateDialog = rateDialog;
        controller.finishDialog = finishDialog;
        controller.pauseLabel = pauseLabel;
        controller.box = box;
        controller.boxPoint1 = point1;
        controller.boxPoint2 = point2;
        controller.boxParticles = boxParticles;
        controller.starsParticles = stars;
        controller.finishDialogRibbon = ribbon;
        controller.finishDialogLabels = lines;
        controller.noMovesNotice = noMoves;
        controller.newDealDialog = newDealDialog;
        controller.solveDialog = solveDialog;
        sceneElement.AddComponent(controller);
    }

    // ---- pieces ---------------------------------------------------------------------------------

    static Button RoundButton(Engine engine, Element parent, string name, string icon, Vector2 anchor, Vector2 position, Action onClick, Func<string>? tooltip = null)
    {
        // The anchor names the screen corner and the position is the button's centre measured from
        // it. The icon is a child that ignores taps, so a click on it reaches the button.
        var button = UiFactory.Button(parent, name, SceneCommon.Art(engine, "UI/Buttons/button_round"), Layout.RoundButton, onClick);
        button.Element.Rect!.Set(anchor, anchor, Layout.Middle, position, Layout.RoundButton);
        var image = UiFactory.Image(button.Element, "Icon", SceneCommon.Art(engine, "UI/Icons/" + icon), Layout.ButtonIcon, raycastTarget: false);
        image.Rect.Set(Layout.Middle, Layout.Middle, Layout.Middle, Vector2.Zero, Layout.ButtonIcon);
        SceneCommon.Hover(button, "UI/Buttons/button_round_white", tooltip);
        return button;
    }

    static Button PillButton(Engine engine, Element parent, string name, string labelName, Vector2 position, Action onClick, Vector2? size = null, float fontSize = 32f)
    {
        var pill = size ?? Layout.Pill;
        var button = UiFactory.Button(parent, name, SceneCommon.Art(engine, "UI/Buttons/button_pill"), pill, onClick,
            text: "", labelName: labelName, fontSize: fontSize, textColor: Palette.Cream);
        button.Element.Rect!.Set(Layout.Middle, Layout.Middle, Layout.Middle, position, pill);
        var label = button.Element.FindChild(labelName)!.GetComponent<TextLabel>()!;
        label.Bold = true;
        label.Rect.Stretch(left: 18f, right: 18f, bottom: 4f);
        SceneCommon.Hover(button, "UI/Buttons/button_pill_white");
        return button;
    }

    /// <summary>
    /// Copies the look and leaves the rest to the caller: the box sparks get a sorting order, the
    /// finish stars get looping and a start on enable. The direction is set here because both
    /// bursts rise.
    /// </summary>
    static ParticleBurst AddBurst(Engine engine, Element element, BurstLook look)
    {
        var burst = element.AddComponent<ParticleBurst>();
        burst.Sprite = SceneCommon.Art(engine, look.Sprite);
        burst.Count = look.Count;
        burst.Lifetime = look.Lifetime;
        burst.Speed = look.Speed;
        burst.Direction = 90f;
        burst.Spread = look.Spread;
        burst.Gravity = look.Gravity;
        burst.StartSize = look.StartSize;
        burst.EndSize = look.EndSize;
        burst.StartColor = look.StartColor;
        burst.EndColor = look.EndColor;
        return burst;
    }

    /// <summary>
    /// The panel catches taps, so they do not fall through to what lies beneath. A notice that
    /// should let them through clears RaycastTarget on the returned element's Image, as the pause
    /// and no-moves notices do.
    /// </summary>
    static Element Centred(Element parent, string name, Sprite? sprite, Vector2 size, Color4? color = null)
    {
        var image = UiFactory.Image(parent, name, sprite, size, color, raycastTarget: true);
        image.Rect.Set(Layout.Middle, Layout.Middle, Layout.Middle, Vector2.Zero, size);
        return image.Element;
    }

    /// <summary>
    /// The height is one and a half times the font size, 72 for a 48-point line, and y is the
    /// line's centre measured from the parent's middle. The text is not set to wrap, so the width
    /// has to suffice.
    /// </summary>
    static TextLabel Line(Element parent, string name, string text, float fontSize, float y, float width, Color4 color, bool bold = false)
    {
        var label = UiFactory.Text(parent, name, text, fontSize, new Vector2(width, fontSize * 1.5f), color);
        label.Rect.Set(Layout.Middle, Layout.Middle, Layout.Middle, new Vector2(0f, y), new Vector2(width, fontSize * 1.5f));
        label.Bold = bold;
        return label;
    }

    /// <summary>
    /// Both texts are looked up while the scene is built, so they keep the language of that moment
    /// until the scene is built again.
    /// </summary>
    static Element PauseNotice(Engine engine, Element parent)
    {
        var notice = Centred(parent, "PauseLabel", SceneCommon.Art(engine, "UI/Dialog/panel"), Layout.PauseNotice);
        // The notice lets taps through: a tap anywhere on the dimmed screen resumes.
        notice.GetComponent<Image>()!.RaycastTarget = false;
        var icon = UiFactory.Image(notice, "PauseIcon", SceneCommon.Art(engine, "UI/Icons/icon_pause"), Layout.PauseIcon, Palette.Gold, raycastTarget: false);
        icon.Rect.Set(Layout.Middle, Layout.Middle, Layout.Middle, new Vector2(0f, 62f), Layout.PauseIcon);
        Line(notice, "PauseTitle", Localization.Strings.Get("paused"), 50f, -2f, 440f, Palette.Cream, bold: true);
        Line(notice, "PauseHint", Localization.Strings.Get("tap_to_resume"), 24f, -66f, 440f, Palette.Muted);
        return notice;
    }

    /// <summary>
    /// Over the board and under the cover, so pause dims it like the board. A bar beside the
    /// board, which the fit keeps clear of while it is up; the scene lays it out for the window
    /// (see <see cref="NoMovesBar"/>). Only its buttons catch taps: the board and the screen's
    /// buttons stay usable around it.
    /// </summary>
    static Element NoMovesNotice(Engine engine, Element parent, GameScene controller)
    {
        var notice = Centred(parent, "NoMovesNotice", SceneCommon.Art(engine, "UI/Dialog/panel"), Layout.NoMovesNotice);
        notice.GetComponent<Image>()!.RaycastTarget = false;
        var title = UiFactory.Text(notice, "NoMovesTitle", "", NoMovesBar.TitleFontSize, Layout.NoMovesNotice, Palette.Cream);
        title.Bold = true;
        var message = UiFactory.Text(notice, "NoMovesMessage", "", NoMovesBar.MessageFontSize, Layout.NoMovesNotice, Palette.Muted);
        message.Wrap = true;
        var pill = NoMovesBar.Pill;
        controller.noMovesUndoButton = PillButton(engine, notice, "ButtonNoMovesUndo", "NoMovesUndoLabel", Vector2.Zero, controller.OnUndo, pill, NoMovesBar.ButtonFontSize);
        controller.noMovesStepBackButton = PillButton(engine, notice, "ButtonNoMovesStepBack", "NoMovesStepBackLabel", Vector2.Zero, controller.OnStepBack, pill, NoMovesBar.ButtonFontSize);
        controller.noMovesStepBackButton.Element.SetActive(false);
        PillButton(engine, notice, "ButtonNoMovesShuffle", "NoMovesShuffleLabel", Vector2.Zero, controller.OnNoMovesShuffle, pill, NoMovesBar.ButtonFontSize);
        PillButton(engine, notice, "ButtonNoMovesReplay", "NoMovesReplayLabel", Vector2.Zero, controller.OnNoMovesNewDeal, pill, NoMovesBar.ButtonFontSize);
        controller.boardKeepClear.Add(notice.Rect!);
        notice.SetActive(false);
        return notice;
    }

    /// <summary>
    /// Anchor and pivot are both the bottom middle, so at position zero the panel's lower edge
    /// rests on the bottom of the screen.
    /// </summary>
    static Image SoundPanel(Engine engine, Element parent, GameScene controller)
    {
        var size = Layout.SoundPanel;
        var panel = UiFactory.Image(parent, "SoundPanel", SceneCommon.Art(engine, "UI/Dialog/panel"), size);
        panel.Rect.Set(Layout.BottomMiddle, Layout.BottomMiddle, Layout.BottomMiddle, Vector2.Zero, size);

        SliderRow(engine, panel.Element, "SoundIcon", "icon_sound", "SoundLabel", "SoundSlider", 40f, controller.OnSoundSlider);
        SliderRow(engine, panel.Element, "MusicIcon", "icon_music", "MusicLabel", "MusicSlider", -40f, controller.OnMusicSlider);

        // Calls the same handler as the HUD's sound button, so that handler has to close the panel
        // as well as open it.
        var close = UiFactory.Button(panel.Element, "ButtonSoundClose", SceneCommon.Art(engine, "UI/Buttons/button_round"), Layout.CloseButton, controller.OnSound);
        close.Element.Rect!.Set(Layout.TopRight, Layout.TopRight, Layout.Middle, new Vector2(-34f, -34f), Layout.CloseButton);
        var x = UiFactory.Image(close.Element, "Icon", SceneCommon.Art(engine, "UI/Icons/icon_close"), Layout.CloseIcon, raycastTarget: false);
        x.Rect.Set(Layout.Middle, Layout.Middle, Layout.Middle, Vector2.Zero, Layout.CloseIcon);
        return panel;
    }

    /// <summary>
    /// One row from left to right: the icon spans -270 to -230, the label starts at -218 and ends
    /// at -68, the slider runs from -50 to 250. Label and slider pivot on their left edge, so
    /// widening either pushes it to the right only.
    /// </summary>
    static void SliderRow(Engine engine, Element panel, string iconName, string icon, string labelName, string sliderName, float y, Action onChange)
    {
        var image = UiFactory.Image(panel, iconName, SceneCommon.Art(engine, "UI/Icons/" + icon), Layout.SliderIcon, Palette.Gold, raycastTarget: false);
        image.Rect.Set(Layout.Middle, Layout.Middle, Layout.Middle, new Vector2(-250f, y), Layout.SliderIcon);
        var label = UiFactory.Text(panel, labelName, "", 28f, Layout.SliderLabel, Palette.Cream, TextAlignment.Left);
        label.Rect.Set(Layout.Middle, Layout.Middle, Layout.MiddleLeft, new Vector2(-218f, y), Layout.SliderLabel);
        label.Bold = true;
        var slider = UiFactory.Slider(panel, sliderName, Layout.Slider,
            SceneCommon.Art(engine, "UI/Slider/slider_track"), SceneCommon.Art(engine, "UI/Slider/slider_fill"), SceneCommon.Art(engine, "UI/Slider/slider_handle"),
            handleSize: Layout.SliderHandle, trackColor: Color4.White, fillColor: Color4.White);
        slider.Element.Rect!.Set(Layout.Middle, Layout.Middle, Layout.MiddleLeft, new Vector2(-50f, y), Layout.Slider);
        // The new value is dropped, so the handler has to read the slider itself. That lets both
        // sliders use plain parameterless methods of the controller.
        slider.OnValueChanged.AddListener(_ => onChange());
    }

    static (Element Dialog, Element Ribbon, Element Stars, TextLabel[] Lines) FinishDialog(Engine engine, Element parent, GameScene controller)
    {
        var dialog = Centred(parent, "FinishDialog", SceneCommon.Art(engine, "UI/Dialog/panel_light"), Layout.FinishDialog);

        var stars = UiFactory.Rect(dialog, "StarsParticles", new Vector2(10f, 10f));
        stars.Set(Layout.TopMiddle, Layout.TopMiddle, Layout.Middle, new Vector2(0f, 10f), new Vector2(10f, 10f));
        var burst = AddBurst(engine, stars.Element, FinishStars);
        burst.Loop = true;
        burst.PlayOnEnable = true;

        var ribbon = UiFactory.Image(dialog, "FinishRibbon", SceneCommon.Art(engine, "UI/Finish/ribbon"), Layout.FinishRibbon, raycastTarget: false);
        ribbon.Rect.Set(Layout.TopMiddle, Layout.TopMiddle, Layout.Middle, new Vector2(0f, -6f), Layout.FinishRibbon);
        for (int i = -1; i <= 1; i++)
        {
            float size = i == 0 ? 54f : 40f;
            var star = UiFactory.Image(ribbon.Element, "RibbonStar", SceneCommon.Art(engine, "UI/Icons/icon_star"), new Vector2(size, size), Palette.Gold, raycastTarget: false);
            star.Rect.Set(Layout.Middle, Layout.Middle, Layout.Middle, new Vector2(i * 62f, i == 0 ? 8f : 4f), new Vector2(size, size));
        }

        var lines = new[]
        {
            Line(dialog, "FinishLine0", "", 48f, 98f, 580f, new Color4(0.62f, 0.12f, 0.1f, 1f), bold: true),
            Line(dialog, "FinishLine1", "", 30f, 36f, 580f, Palette.Ink),
            Line(dialog, "FinishLine2", "", 30f, -4f, 580f, Palette.Ink),
            Line(dialog, "FinishLine3", "", 30f, -44f, 580f, Palette.Ink),
            // The deal's number, small, for a player who wants to play it again one day.
            Line(dialog, "FinishDealLine", "", 22f, -80f, 580f, new Color4(0.36f, 0.31f, 0.27f, 1f)),
        };

        PillButton(engine, dialog, "ButtonContinue", "ButtonContinueLabel", new Vector2(-140f, -150f), controller.OnContinue);
        PillButton(engine, dialog, "ButtonReplay", "ButtonReplayLabel", new Vector2(140f, -150f), controller.OnReplay);
        return (dialog, ribbon.Element, stars.Element, lines);
    }

    static Element RateDialog(Engine engine, Element parent, GameScene controller)
    {
        var dialog = Centred(parent, "RateDialog", SceneCommon.Art(engine, "UI/Dialog/panel_light"), Layout.RateDialog);
        var icon = UiFactory.Image(dialog, "RateStar", SceneCommon.Art(engine, "UI/Icons/icon_star"), Layout.RateStar, new Color4(0.9f, 0.62f, 0.1f, 1f), raycastTarget: false);
        icon.Rect.Set(Layout.Middle, Layout.Middle, Layout.Middle, new Vector2(0f, 118f), Layout.RateStar);
        var message = UiFactory.Text(dialog, "RateMessageLabel", "", 30f, Layout.RateMessage, Palette.Ink);
        message.Rect.Set(Layout.Middle, Layout.Middle, Layout.Middle, new Vector2(0f, 22f), Layout.RateMessage);
        message.Wrap = true;
        PillButton(engine, dialog, "ButtonRateYes", "ButtonRateYesLabel", new Vector2(-140f, -118f), controller.OnRateYes);
        PillButton(engine, dialog, "ButtonRateNo", "ButtonRateNoLabel", new Vector2(140f, -118f), controller.OnRateNo);
        return dialog;
    }

    /// <summary>The question before a new deal drops a game with moves: a small card with yes and no.</summary>
    static Element NewDealDialog(Engine engine, Element parent, GameScene controller) =>
        QuestionDialog(engine, parent, "NewDeal", controller.OnNewDealYes, controller.OnNewDealNo);

    /// <summary>A question over the board: a small card with a title, a message, yes and no, its pieces named after <paramref name="name"/>.</summary>
    static Element QuestionDialog(Engine engine, Element parent, string name, Action yes, Action no)
    {
        var dialog = Centred(parent, name + "Dialog", SceneCommon.Art(engine, "UI/Dialog/panel_light"), Layout.NewDealDialog);
        Line(dialog, name + "Title", "", 38f, 72f, 540f, Palette.Ink, bold: true);
        var message = UiFactory.Text(dialog, name + "Message", "", 28f, Layout.NewDealMessage, Palette.Ink);
        message.Rect.Set(Layout.Middle, Layout.Middle, Layout.Middle, new Vector2(0f, 10f), Layout.NewDealMessage);
        message.Wrap = true;
        // Wide enough that both answers fit at one size in every language.
        PillButton(engine, dialog, "Button" + name + "Yes", "Button" + name + "YesLabel", new Vector2(-170f, -88f), yes, Layout.NewDealPill, 28f);
        PillButton(engine, dialog, "Button" + name + "No", "Button" + name + "NoLabel", new Vector2(170f, -88f), no, Layout.NewDealPill, 28f);
        dialog.SetActive(false);
        return dialog;
    }

    /// <summary>
    /// The mark of whether the board can still be cleared: a small round sign at the right-hand
    /// end of the moves label, inside the label's box, so the board's fit does not change for
    /// it. It is a control only for its tooltip; a click on it does nothing.
    /// </summary>
    static void ClearMark(Engine engine, Element parent, GameScene controller)
    {
        var size = Layout.ClearMark;
        var mark = UiFactory.Button(parent, "ClearMark", SceneCommon.Art(engine, "UI/Buttons/button_round_white"), size);
        var right = new Vector2(1f, 0.5f);
        mark.Element.Rect!.Set(right, right, right, new Vector2(-2f, 0f), size);
        mark.Tooltip = controller.ClearMarkText;
        mark.PressedColor = Color4.White;
        var sign = UiFactory.Text(mark.Element, "ClearMarkSign", "", 17f, size, Palette.Ink);
        sign.Rect.Stretch();
        sign.Bold = true;
        mark.Element.SetActive(false);
        controller.clearMark = mark;
        controller.clearMarkSign = sign;
    }

    /// <summary>
    /// The solver's word when it knows no pair that keeps the board clearable, or cannot play the
    /// rest: a bar under the top row with the step back beside it. It goes by itself after a few
    /// seconds or with the next change of the board; only its button catches taps.
    /// </summary>
    static void SolverNotice(Engine engine, Element parent, GameScene controller)
    {
        var size = Layout.SolverNotice;
        var notice = UiFactory.Image(parent, "SolverNotice", SceneCommon.Art(engine, "UI/Dialog/panel"), size, raycastTarget: false);
        notice.Rect.Set(Layout.TopMiddle, Layout.TopMiddle, Layout.TopMiddle, new Vector2(0f, -NoMovesBar.Top), size);
        // Inside the panel's inner line, as on the notice of no moves: the words on the left, the step back on the right.
        float inner = size.X / 2f - NoMovesBar.Inset;
        var pill = NoMovesBar.Pill;
        var words = new Vector2(2f * inner - pill.X - NoMovesBar.Gap, size.Y - 2f * NoMovesBar.Inset);
        var message = UiFactory.Text(notice.Element, "SolverNoticeMessage", "", NoMovesBar.MessageFontSize, words, Palette.Cream, TextAlignment.Left);
        message.Rect.Set(Layout.Middle, Layout.Middle, Layout.Middle, new Vector2(-inner + words.X / 2f, 0f), words);
        message.Wrap = true;
        var back = PillButton(engine, notice.Element, "ButtonSolverNoticeBack", "SolverNoticeBackLabel", new Vector2(inner - pill.X / 2f, 0f), controller.OnSolverNoticeBack, pill, NoMovesBar.ButtonFontSize);
        back.Element.SetActive(false);
        notice.Element.SetActive(false);
        controller.solverNotice = notice.Element;
    }

    // ---- automation ---------------------------------------------------------------------------

    /// <summary>
    /// The game's part of the automation snapshot: every tile on the board with its face, layer,
    /// whether it is free and its rectangle in window pixels (top-left origin), the clock, the
    /// mode flags and the dialogs on show.
    /// </summary>
    static void Describe(Engine engine, JsonObject root)
    {
        var game = engine.FindComponent<GameScene>();
        if (game == null || game.IsDestroyed) return;
        var camera = Camera.Main(engine);
        int h = engine.Screen.Height;
        var tiles = new List<JsonNode>();
        int focus = -1;
        if (camera != null)
        {
            foreach (var tile in game.tiles)
            {
                var collider = tile.view.GetComponent<BoxCollider2D>();
                if (collider == null) continue;
                if (game.focusShown && tile == game.focused) focus = tiles.Count;
                var bounds = collider.Bounds;
                var min = camera.WorldToScreen(new Vector3(bounds.Min, 0f));
                var max = camera.WorldToScreen(new Vector3(bounds.Max, 0f));
                tiles.Add(new JsonObject
                {
                    ["face"] = tile.type,
                    ["layer"] = tile.layer,
                    ["free"] = game.IsOpen(tile, log: false),
                    ["x"] = Round(min.X),
                    ["y"] = Round(h - max.Y),
                    ["w"] = Round(max.X - min.X),
                    ["h"] = Round(max.Y - min.Y),
                });
            }
        }
        root["tiles"] = new JsonArray([.. tiles]);
        // The keyboard frame: the index of the framed tile in "tiles", or -1 while it is hidden.
        root["focus"] = focus;
        root["timer"] = game.timerLabel.Text;
        root["moves"] = game.movesLeft;
        // Whether the undo and redo buttons would act now, and how many steps each side of the cursor.
        root["canUndo"] = game.CanUndo;
        root["canRedo"] = game.CanRedo;
        root["undoSteps"] = game.history.Cursor;
        root["redoSteps"] = game.history.Steps.Count - game.history.Cursor;
        root["deal"] = game.session.Id?.Number;
        root["daily"] = game.session.Id?.Daily is DateOnly day ? Board.DailyDeal.Key(day) : null;
        root["dealLayout"] = game.dealLayout;
        // Whether the board can still be cleared: clearable, not-clearable, unknown, judging or none.
        root["clearable"] = game.ClearMarkState;
        root["solving"] = game.autoPlay.Running;
        root["pause"] = game.pause;
        root["finish"] = game.finish;
        var dialogs = new List<JsonNode>();
        if (game.pauseLabel.ActiveSelf) dialogs.Add("PauseLabel");
        if (game.soundPanelOpened) dialogs.Add("SoundPanel");
        if (game.finishDialog.ActiveSelf) dialogs.Add("FinishDialog");
        if (game.rateDialog.ActiveSelf) dialogs.Add("RateDialog");
        if (game.noMovesNotice is { ActiveSelf: true }) dialogs.Add("NoMovesNotice");
        if (game.newDealDialog is { ActiveSelf: true }) dialogs.Add("NewDealDialog");
        if (game.solveDialog is { ActiveSelf: true }) dialogs.Add("SolveDialog");
        if (game.solverNotice is { ActiveSelf: true }) dialogs.Add("SolverNotice");
        if (GameScene.AdShown) dialogs.Add("HouseAd");
        root["dialogs"] = new JsonArray([.. dialogs]);
    }

    /// <summary>
    /// One decimal keeps the snapshot short; halves go away from zero, so 12.25 becomes 12.3 and
    /// not the 12.2 of the default rounding.
    /// </summary>
    static double Round(float v) => Math.Round(v, 1, MidpointRounding.AwayFromZero);
}

/// <summary>
/// Keeps the collection box at the lower-left corner of the window at one size on screen,
/// whatever the zoom and the window size. Its local units are the interface's layout units,
/// so the tiles that land in it keep their size too.
/// </summary>
public sealed class BoxAnchor : Controller
{
    /// <summary>Width of the box picture, in layout units.</summary>
    public const float BoxWidth = 190f;

    /// <summary>Distance of either landing point from the box's centre, in layout units.</summary>
    public const float PointOffset = 36f;

    /// <summary>The box's centre from the lower-left corner of the window, in layout units.</summary>
    public static readonly Vector2 CentreFromCorner = new(20f + BoxWidth / 2f, 20f + 62f);

    /// <summary>
    /// The canvas whose scale factor turns layout units into pixels; while it is null, one unit
    /// counts as one pixel.
    /// </summary>
    public Canvas? Canvas { get; set; }

    protected override void OnStarted() => Place();

    /// <summary>
    /// Repeated each frame because zooming, panning or resizing the window changes the world point
    /// under the corner.
    /// </summary>
    protected override void OnFrame() => Place();

    /// <summary>
    /// Goes from layout units to pixels to world: at a scale factor of 1.5 the centre (115, 82)
    /// becomes pixel (172.5, 123), and the camera gives the world point there. Without a camera the
    /// box stays where it was.
    /// </summary>
    void Place()
    {
        var camera = Camera.Main(Engine);
        if (camera == null) return;
        float layoutToPixels = Canvas?.ScaleFactor ?? 1f;
        var screen = CentreFromCorner * layoutToPixels;
        var world = camera.ScreenToWorld(screen);
        Element.Position = new Vector3(world.X, world.Y, 0f);
        // World units per layout unit. If a pixel is 0.01 world units and the factor is 1.5, k is
        // 0.015: the box is 190 × 0.015 = 2.85 units wide, or 285 pixels, which is again 190 ×
        // 1.5. Zooming changes both the pixel's worth and the scale, so the size on screen holds.
        float k = camera.UnitsPerPixel * layoutToPixels;
        Element.LocalScale = new Vector3(k, k, 1f);
    }
}
