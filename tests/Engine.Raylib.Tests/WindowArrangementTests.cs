/*
 * Steps a running game through a window resize with a small state machine that advances inside the
 * after-frame callback. It waits for the home screen, opens the quest popup, widens the window,
 * records what it sees, narrows the window and records again. The stages share the counters and
 * the quest reference, and Observe takes the two snapshots that are compared after the host has
 * returned.
 */
using System.Runtime.InteropServices;
using Game;
using Game.Screens.Quests;
using Korvel.Framework;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Tests;

/// <summary>Dragging the real window from tall to wide and back re-lays the open screen and popup in place.</summary>
public class WindowArrangementTests : IClassFixture<XServer>
{
    private readonly XServer _x;
    public WindowArrangementTests(XServer x) => _x = x;

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    [SkippableFact]
    public void Resizing_the_window_switches_the_arrangement_live_and_keeps_the_open_popup()
    {
        Skip.If(_x.display == null, _x.skipReason);
        setenv("DISPLAY", _x.display!, 1);
        setenv("LIBGL_ALWAYS_SOFTWARE", "1", 1);
        var dir = Path.Combine(Path.GetTempPath(), "vr-arrange-" + Guid.NewGuid().ToString("N")[..8]);
        var seen = new List<string>();
        Quest? quest = null;
        // Here waited counts frames within the current stage, so each change of stage that follows
        // a wait sets it back to zero.
        int frames = 0, stage = 0, waited = 0;
        (int, int, Arrangement, System.Numerics.Vector2, bool, bool)? wide = null, tall = null;
        try
        {
            new RaylibHost().Run(new RaylibHost.Options
            {
                width = 540, height = 960, dataPath = dir, seed = 7,
                boot = () => { GameBoot.Boot(); DataMaster.tutorialPK.value = true; },
                afterFrame = () =>
                {
                    frames++;
                    switch (stage)
                    {
                        // Popups that opened with the home screen are closed first, so the quest
                        // popup is the only one left on top when the resizing begins.
                        case 0 when Objects.FindObjectOfType<Home>(true)?.isShown == true:
                            while (UIPopupBehaviour.top is { } p) p.ForceClose();
                            quest = QuestScreens.Open();
                            stage = 1;
                            break;
                        // The order of the conditions matters: waited grows only on frames where
                        // the popup is on the stack, so the resize comes on the 41st such frame.
                        case 1 when quest is { popup.isOnStack: true } && ++waited > 40:
                            RL.SetWindowSize(1280, 720);
                            stage = 2; waited = 0;
                            break;
                        // The size change takes effect some frames after the request. Counting
                        // starts once the new width is reported, and the layout then gets 20
                        // frames to settle before the snapshot.
                        case 2 when Screen.width == 1280 && ++waited > 20:
                            wide = Observe();
                            RL.SetWindowSize(540, 960);
                            stage = 3; waited = 0;
                            break;
                        case 3 when Screen.width == 540 && ++waited > 20:
                            tall = Observe();
                            stage = 4;
                            break;
                    }
                    // The frame limit ends a run that is stuck; the stage assertion then tells
                    // which step was never completed.
                    return stage < 4 && frames < 3000;
                },
            });
        }
        finally { try { Directory.Delete(dir, true); } catch { } }

        (int, int, Arrangement, System.Numerics.Vector2, bool, bool) Observe()
        {
            var canvas = quest!.node.GetComponentInParent<Canvas>()!.rectTransform!.rect.size;
            var card = quest.node.FindDeep("Card")!.rectTransform!.worldRect;
            // One canvas unit of slack absorbs rounding at the edges.
            bool inside = card.xMin >= -1 && card.yMin >= -1 && card.xMax <= canvas.X + 1 && card.yMax <= canvas.Y + 1;
            return (Screen.width, Screen.height, Arrangements.current, canvas, quest.popup?.isOnStack == true, inside);
        }

        Assert.True(stage == 4, $"stopped at stage {stage} after {frames} frames");
        // The canvas keeps 1080 units on its short side: 1280×720 maps to 1920×1080 at 1.5 units
        // per pixel, and 540×960 to 1080×1920 at 2.
        Assert.Equal((1280, 720, Arrangement.Landscape, new System.Numerics.Vector2(1920, 1080), true, true), wide);
        Assert.Equal((540, 960, Arrangement.Portrait, new System.Numerics.Vector2(1080, 1920), true, true), tall);
    }
}
