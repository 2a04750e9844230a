using System.Numerics;
using Emberwake.Content.Assets;
using Emberwake.Content.Wiring;
using Emberwake.Engine;
using Emberwake.Engine.UI;
using Emberwake.Framework.DataBank;
using Emberwake.Framework.VirtualInput;
using Emberwake.Game.Combat;
using Emberwake.Game.Flow;
using Emberwake.Game.UI;

namespace Emberwake.Content.Scenes;

/// <summary>
/// The screens: the menu ("Level N", the hint, a pulsing "Tap to play"), the run's HUD (level, evolve gauge
/// with the four form icons, the touch area that breathes fire), the arena's (timer, multiplier bar, life bar,
/// joystick), the win and lose screens with their buttons, and the cover over everything.
/// </summary>
public static class HudBuilder
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);

    // Canvas units between the top edge and the HUD's rows, and between rows.
    private const float RowGap = 14f;
    private const float LevelRowHeight = 44f;
    private const float TimerRowHeight = 60f;

    public static StatePanels Build(ContentAssets assets, MenuStarter starter, Health dragonHealth)
    {
        var values = assets.Values;
        var canvas = UiKit.Canvas("HUD").Transform;
        var panels = canvas.SceneObject.AddComponent<StatePanels>();
        panels.run = Run(canvas, values);
        panels.arena = Arena(canvas, assets, dragonHealth);
        panels.menu = Menu(canvas, values, starter);
        panels.win = Win(canvas, values);
        panels.lose = Lose(canvas);
        panels.run.SetActive(false);
        panels.arena.SetActive(false);
        panels.win.SetActive(false);
        panels.lose.SetActive(false);
        return panels;
    }

    /// <summary>The cover that fades the screen in and out between levels; made last so it draws over everything.</summary>
    public static LevelTransition Cover()
    {
        var canvas = UiKit.Canvas("Cover").Transform;
        var image = UiKit.Fill("Cover", canvas, 0f, ColorRgba.FromHex("#1A1020"), 0f);
        var animation = image.SceneObject.AddComponent<AnimationManager>();
        animation.graphic = image;
        animation.duration = 0.5f;
        var transition = image.SceneObject.AddComponent<LevelTransition>();
        transition.hideAnimation = animation;
        return transition;
    }

    private static SceneObject Menu(Transform canvas, SharedValues values, MenuStarter starter)
    {
        var menu = UiKit.Stretch("Menu", canvas).SceneObject;
        // The whole screen is the play button.
        var tap = menu.AddComponent<Image>();
        // A soft cover over the level's first stretch, so the title and hints read over any theme.
        tap.Color = new ColorRgba(0.05f, 0.04f, 0.1f, 0.22f);
        var button = menu.AddComponent<Button>();
        button.TargetGraphic = tap;
        button.PressedTint = ColorRgba.White;
        button.onClick.AddPersistentListener(starter, static s => s.Play());

        LevelLabel(menu.Transform, values, new Vector2(0f, -70f), 64f);
        UiKit.Label("Hint", menu.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(900f, 40f), "Hold to breathe fire, drag to steer", 30f, UiKit.Cream);
        // On an ember pill, so the pulsing call reads over snow as well as grass.
        var pill = UiKit.Panel("Tap to play pill", menu.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0f, 90f), new Vector2(340f, 72f), UiKit.Ember, 36f);
        var play = UiKit.Label("Tap to play", pill.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(340f, 72f), "Tap to play", 46f, UiKit.Ink);
        menu.AddComponent<Pulse>().label = play;
        return menu;
    }

    private static SceneObject Run(Transform canvas, SharedValues values)
    {
        var run = UiKit.Stretch("Run", canvas).SceneObject;
        // The touch area first, so the gauges above it draw on top.
        var touch = run.AddComponent<Image>();
        touch.Color = ColorRgba.Clear;
        run.AddComponent<UIInputButtonListener>().m_virtualButton = values.PlayerTouchingScreen;
        run.AddComponent<KeyboardFire>().touching = values.PlayerTouchingScreen;

        // Stacked down the middle rather than side by side: a portrait window is only 720 units wide.
        var level = LevelLabel(run.Transform, values, Vector2.Zero, 34f);
        var rect = level.Rect;
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(0f, -RowGap);
        rect.SizeDelta = new Vector2(400f, LevelRowHeight);

        var back = UiKit.Panel("Evolve gauge", run.Transform, Top, new Vector2(0.5f, 1f), new Vector2(0f, -(2f * RowGap) - LevelRowHeight), new Vector2(440f, 30f), UiKit.Shade, 15f);
        var fill = UiKit.Fill("Evolve fill", back.Transform, 4f, UiKit.Ember, 11f);
        fill.FillMethod = ImageFillMethod.Horizontal;
        fill.FillAmount = 0f;
        var gauge = back.SceneObject.AddComponent<UIEvolveGauge>();
        gauge.fill = fill;
        var journey = back.SceneObject.AddComponent<EvolveJourney>();
        journey.rank = values.EvolutionRank;
        journey.progress = values.EvolutionProgress;
        journey.journey = values.EvolveJourney;
        gauge.playerCurrentEvolutionProgress = values.EvolveJourney;
        // One icon per form at the fill it is reached at.
        string[] forms = ["#F28C28", "#D63A2C", "#A3122E", "#4B1F7A"];
        journey.lastRank = forms.Length - 1;
        for (var i = 0; i < forms.Length; i++)
        {
            var icon = UiKit.Panel("Form " + i, back.Transform, new Vector2(i / (float)journey.lastRank, 0f), new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(22f, 22f), ColorRgba.FromHex(forms[i]), 11f);
            UiKit.Fill("Ring", icon.Transform, 4f, UiKit.Cream, 7f);
        }

        var line = UiKit.Panel("Track progress", run.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(600f, 10f), UiKit.Shade, 5f);
        var travelled = UiKit.Fill("Travelled", line.Transform, 2f, UiKit.Cream, 3f);
        travelled.FillMethod = ImageFillMethod.Horizontal;
        travelled.FillAmount = 0f;
        line.SceneObject.AddComponent<UITrackProgress>().fill = travelled;
        return run;
    }

    private static SceneObject Arena(Transform canvas, ContentAssets assets, Health dragonHealth)
    {
        var values = assets.Values;
        var arena = UiKit.Stretch("Arena", canvas).SceneObject;

        // The stick appears where the pointer goes down in the lower two thirds and follows the drag.
        var area = UiKit.Rect("Joystick area", arena.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(1280f, 480f));
        var areaImage = area.SceneObject.AddComponent<Image>();
        areaImage.Color = ColorRgba.Clear;
        var detector = area.SceneObject.AddComponent<TwoAxisGestureDetection>();
        detector.joystickData = values.Joystick;
        detector.floating = true;
        detector.dynamic = true;
        var stick = UiKit.Rect("Joystick", area.Transform, Centre, Centre, Vector2.Zero, new Vector2(180f, 180f));
        var display = stick.SceneObject.AddComponent<UIJoystick>();
        display.joystickData = values.Joystick;
        display.background = UiKit.Disc("Base", stick.Transform, Centre, 180f, new ColorRgba(1f, 1f, 1f, 0.25f)).Rect;
        display.handle = UiKit.Disc("Knob", stick.Transform, Centre, 80f, new ColorRgba(1f, 0.9f, 0.7f, 0.85f)).Rect;
        display.autoHide = true;

        var timerBack = UiKit.Panel("Timer", arena.Transform, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-24f, -RowGap), new Vector2(150f, TimerRowHeight), UiKit.Shade, 20f);
        var timerText = UiKit.Label("Timer text", timerBack.Transform, Centre, Vector2.Zero, new Vector2(150f, TimerRowHeight), "15:00", 38f, UiKit.Ink);
        var timer = timerBack.SceneObject.AddComponent<UITimer>();
        timer.timeLeft = values.TimeLeft;
        timer.text = timerText;
        timerBack.SceneObject.SetActive(assets.Params.ShowEndSequenceTimer);

        // The life bar and the timer share the top row, in the corners; the multiplier bar and its
        // thresholds take the row below, so a portrait window has room for all three.
        var barBack = UiKit.Panel("Multiplier", arena.Transform, Top, new Vector2(0.5f, 1f), new Vector2(0f, -(2f * RowGap) - TimerRowHeight), new Vector2(520f, 26f), UiKit.Shade, 13f);
        var barFill = UiKit.Fill("Multiplier fill", barBack.Transform, 4f, ColorRgba.FromHex("#FFD34E"), 9f);
        barFill.FillMethod = ImageFillMethod.Horizontal;
        barFill.FillAmount = 0f;
        var multiplier = barBack.SceneObject.AddComponent<UIEndSequenceMultiplier>();
        multiplier.fillImage = barFill;
        multiplier.multiplier = values.Multiplier;
        foreach (var m in assets.Content.Game.Multipliers)
        {
            multiplier.multipliers.Add(new UIEndSequenceMultiplier.MultiplierData { fillAmount = m.FillAmount, multiplier = m.Multiplier });
            if (m.FillAmount > 0f)
            {
                // Each threshold: a tick on the bar and its multiplier on a shaded tag, readable over snow or sand.
                if (m.FillAmount < 1f)
                {
                    UiKit.Panel("Tick", barBack.Transform, new Vector2(m.FillAmount, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(3f, 18f), UiKit.Cream, 0f);
                }

                var tag = UiKit.Panel("x" + m.Multiplier + " tag", barBack.Transform, new Vector2(m.FillAmount, 0f), new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(52f, 26f), UiKit.Shade, 13f);
                UiKit.Label("x" + m.Multiplier, tag.Transform, Centre, Vector2.Zero, new Vector2(52f, 26f), "x" + m.Multiplier, 20f, UiKit.Cream);
            }
        }

        Wire.Value<FloatScriptableDataListener, FloatScriptableData, float, UIEndSequenceMultiplier>(barBack.SceneObject, values.DestructionProgress, multiplier, static (m, p) => m.OnDestructionProgressChanged(p));

        var lifeBack = UiKit.Panel("Life", arena.Transform, new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(24f, -RowGap - (TimerRowHeight / 2f)), new Vector2(300f, 24f), UiKit.Shade, 12f);
        var delayed = UiKit.Fill("Life trail", lifeBack.Transform, 4f, ColorRgba.FromHex("#FFE7B0"), 8f);
        delayed.FillMethod = ImageFillMethod.Horizontal;
        var life = UiKit.Fill("Life fill", lifeBack.Transform, 4f, ColorRgba.FromHex("#E8402A"), 8f);
        life.FillMethod = ImageFillMethod.Horizontal;
        var bar = lifeBack.SceneObject.AddComponent<UILifeBar>();
        bar.health = dragonHealth;
        bar.lifeFill = life;
        bar.delayedLifeFill = delayed;
        return arena;
    }

    private static SceneObject Win(Transform canvas, SharedValues values)
    {
        var win = Screen(canvas, "Win", "Level complete!");
        var score = UiKit.Label("Score", win.Transform, Centre, new Vector2(0f, 20f), new Vector2(600f, 60f), "{0} x {1}", 48f, UiKit.Cream);
        var calculation = score.SceneObject.AddComponent<UIScoreCalculation>();
        calculation.text = score;
        calculation.multiplier = values.Multiplier;
        calculation.finalScore = values.FinalScore;
        var total = UiKit.Label("Final score", win.Transform, Centre, new Vector2(0f, -40f), new Vector2(600f, 50f), "Score {0}", 36f, UiKit.Ink);
        var totalText = total.SceneObject.AddComponent<IntDataText>();
        totalText.Text = total;
        totalText.Format = "Score {0}";
        totalText.data = values.FinalScore;
        var next = UiKit.Button("Next level", win.Transform, Centre, new Vector2(0f, -130f), new Vector2(320f, 80f), "Next level", UiKit.Ember);
        next.SceneObject.AddComponent<UIGoToNextLevelButton>();
        return win;
    }

    private static SceneObject Lose(Transform canvas)
    {
        var lose = Screen(canvas, "Lose", "Your dragon fell");
        var retry = UiKit.Button("Retry", lose.Transform, Centre, new Vector2(0f, -80f), new Vector2(280f, 80f), "Retry", ColorRgba.FromHex("#D63A2C"));
        retry.SceneObject.AddComponent<UIReloadGameButton>();
        return lose;
    }

    private static SceneObject Screen(Transform canvas, string name, string title)
    {
        var screen = UiKit.Stretch(name, canvas).SceneObject;
        var dim = screen.AddComponent<Image>();
        dim.Color = new ColorRgba(0.05f, 0.04f, 0.1f, 0.45f);
        // A card behind the texts and buttons keeps them readable over the dragon's win roll and bright fire.
        UiKit.Panel("Card", screen.Transform, Centre, Centre, Vector2.Zero, new Vector2(760f, 370f), new ColorRgba(0.05f, 0.04f, 0.1f, 0.5f), 28f);
        UiKit.Label("Title", screen.Transform, Centre, new Vector2(0f, 120f), new Vector2(900f, 90f), title, 70f, UiKit.Ink);
        return screen;
    }

    private static TextLabel LevelLabel(Transform parent, SharedValues values, Vector2 position, float size)
    {
        var label = UiKit.Label("Level", parent, Top, position, new Vector2(500f, size * 1.3f), "Level 1", size, UiKit.Ink);
        var text = label.SceneObject.AddComponent<IntDataText>();
        text.Text = label;
        text.Format = "Level {0}";
        text.data = values.CurrentLevel;
        text.offset = 1;
        return label;
    }
}
