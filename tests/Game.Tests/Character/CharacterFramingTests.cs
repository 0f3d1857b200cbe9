/*
 * Checks the geometry that places a character, the camera and the background on the canvas.
 * Character tests give CharacterScaler or CharacterFraming a target and step the host past the fit
 * duration, since fits are animated. Camera tests share the set-up made by Camera() and read the
 * orthographic size and position once the fit has ended. Background tests cover the scale that
 * fills an area and the change of picture on bus events. The expected numbers follow from the
 * rectangles in each test, so changing a size means working them out again.
 */
using System.Numerics;
using Engine;
using Korvel.Framework;

namespace Game.Tests.Rig;

public sealed class CharacterFramingTests : CharacterTestBase
{
    RectTransform Rect(string name, Vector2 size, Vector2 position, Node? parent = null)
    {
        var n = new Node(name, parent ?? canvas.node);
        var rt = n.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    [Fact]
    public void Bounds_follow_the_character_and_ignore_a_mirror()
    {
        var c = Make();
        c.rectTransform!.anchoredPosition = new Vector2(100, -300);
        // The negative X mirrors the character; the bounds must still come out at +0.5 times their
        // unscaled size.
        c.node.localScale = new Vector3(-0.5f, 0.5f, 1f);
        var bounds = c.GetComponent<CharacterBounds>()!;
        Vector2 feet = c.node.position2;
        // The node's position is the feet, so the body's centre lies straight above it by the
        // unscaled centre height times 0.5.
        Assert.Equal(feet + new Vector2(0, CharacterFactory.BodyBounds.center.Y * 0.5f), bounds.boundsBody.center);
        Assert.Equal(CharacterFactory.BodyBounds.size * 0.5f, bounds.boundsBody.size);
        Assert.Equal(CharacterFactory.UpperBodyBounds.size * 0.5f, bounds.boundsBodyUpper.size);
    }

    [Fact]
    public void The_scaler_fits_the_whole_body_or_the_upper_body_into_a_target()
    {
        var c = Make();
        var scaler = c.GetComponent<CharacterScaler>()!;
        host.Frame();
        var target = Rect("Target", new Vector2(360, 700), new Vector2(100, 200));
        scaler.FitBody(target);
        // The character is moved under the target at once, before any of the animation has run.
        Assert.Same(target.node, c.node.parent);
        // The extra 0.05 takes the step past the end of the animation, so the final values are
        // read and not a value on the way.
        host.Step(scaler._fitDuration + 0.05f);
        Assert.Equal(0.5f, c.node.localScale.X, 4); // min(360 / 720, 700 / 1160)
        Assert.Equal(0.5f, c.node.localScale.Y, 4);
        Assert.True(Vector2.Distance(target.node.position2, c.node.position2) < 0.01f);

        var upper = Rect("Upper", new Vector2(500, 310), new Vector2(-200, 400));
        scaler.FitBodyUpper(upper);
        host.Step(scaler._fitDuration + 0.05f);
        Assert.Equal(0.5f, c.node.localScale.Y, 4); // 310 / 620
        // The head and shoulders end up centred on the target.
        var box = scaler._rtBoundsBodyUpper!.node.position2;
        Assert.True(Vector2.Distance(upper.node.position2, box) < 0.5f, $"upper body at {box}, target at {upper.node.position2}");

        // An empty bounds rectangle leaves the character where it is.
        scaler._rtBoundsBody!.sizeDelta = Vector2.Zero;
        // A zero size gives no ratio to scale by, so the scale left by the upper body fit must
        // survive the next call.
        var before = c.node.localScale;
        scaler.FitBody(target);
        host.Step(scaler._fitDuration + 0.05f);
        Assert.Equal(before, c.node.localScale);
    }

    [Fact]
    public void A_switch_of_arrangement_refits_the_last_fit_and_moves_a_standing_character_keeping_its_mirror()
    {
        var c = Make();
        var scaler = c.GetComponent<CharacterScaler>()!;
        host.Frame();
        // The target is a column in the tall screen and the whole left of the wide one.
        var target = Rect("Target", new Vector2(360, 700), new Vector2(100, 200));
        // The wide size equals the body bounds of 720 × 1160, so the refit after the resize gives
        // min(720 / 720, 1160 / 1160) = 1.
        target.node.Landscape(new Vector2(-480, 0), size: new Vector2(720, 1160));
        scaler.FitBody(target);
        host.Step(scaler._fitDuration + 0.05f);
        Assert.Equal(0.5f, c.node.localScale.Y, 4);

        var shown = Make();
        shown.rectTransform!.anchoredPosition = new Vector2(220, -552);
        shown.node.localScale = new Vector3(-0.74f, 0.74f, 1);
        // Giving the wide place changes nothing while the screen is tall. The scale is passed
        // without a sign and the mirror is taken from the character, so 0.64 turns into an X of
        // -0.64 after the resize.
        CharacterFraming.LandscapeFeet(shown, new Vector2(620, -330), 0.64f);
        Assert.Equal(new Vector3(-0.74f, 0.74f, 1), shown.node.localScale);

        host.Resize(1280, 720);
        host.Step(scaler._fitDuration + 0.05f);
        Assert.Equal(1f, c.node.localScale.Y, 4);
        Assert.True(Vector2.Distance(target.node.position2, c.node.position2) < 0.01f, "the fit did not follow its target");
        Assert.Equal(new Vector2(620, -330), shown.rectTransform.anchoredPosition);
        Assert.Equal(new Vector3(-0.64f, 0.64f, 1), shown.node.localScale);
        Assert.Equal(0.64f * CharacterFactory.Frame.height, CharacterFraming.ShownSize(shown).Y, 2);

        // Turning back must restore both characters: the fit runs again against the column, and
        // the standing one gets its earlier feet position and its -0.74 scale back.
        host.Resize(540, 960);
        host.Step(scaler._fitDuration + 0.05f);
        Assert.Equal(0.5f, c.node.localScale.Y, 4);
        Assert.Equal(new Vector2(220, -552), shown.rectTransform.anchoredPosition);
        Assert.Equal(new Vector3(-0.74f, 0.74f, 1), shown.node.localScale);
    }

    (OrthographicCamera camera, CameraFitRectTransform fit, RectTransform screen) Camera()
    {
        // The aspect of this screen, 1080 / 1920 = 0.5625, is what the expected sizes in the
        // camera tests rest on.
        var screen = Rect("Screen", new Vector2(1080, 1920), Vector2.Zero);
        var camNode = new Node("Camera");
        var camera = camNode.AddComponent<OrthographicCamera>();
        var fit = camNode.AddComponent<CameraFitRectTransform>();
        fit._camera = camera;
        return (camera, fit, screen);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, false, 0f, -20f)]
    [InlineData(0.5f, 0.5f, true, 0f, -20f)]
    [InlineData(0f, 0.5f, false, -33.75f, -20f)]
    public void Camera_fit_frames_the_bounds_in_the_target(float pivotX, float pivotY, bool mirrored, float x, float y)
    {
        var (camera, fit, screen) = Camera();
        var target = Rect("Top half", new Vector2(1080, 960), new Vector2(0, 480));
        // A target mirrored by its scale must frame like a plain one, which is why the first two
        // rows expect the same numbers.
        if (mirrored) target.node.localScale = new Vector3(-1, 1, 1);
        var bounds = new Bounds(new Vector2(0, 560), new Vector2(720, 1160));
        float before = camera.orthographicSize;
        fit.Fit(screen, target, bounds, new Vector2(pivotX, pivotY));
        Assert.Equal(before, camera.orthographicSize); // animated from where it was
        host.Step(fit._duration + 0.05f);
        // The height decides: 1920 / 960 × 1160 = 2320 visible, so half of it is the size.
        Assert.Equal(1160f, camera.orthographicSize, 2);
        Assert.Equal(x, camera.position.X, 2);
        // With 2320 units visible over a height of 1920, the target's centre at 480 lies 480 ×
        // 2320 / 1920 = 580 above the camera. The bounds' centre is at 560, so the camera goes to
        // 560 - 580 = -20.
        Assert.Equal(y, camera.position.Y, 2);
    }

    [Fact]
    public void Camera_fit_with_a_wide_box_keeps_its_width_and_ignores_an_empty_target()
    {
        var (camera, fit, screen) = Camera();
        var target = Rect("Whole", new Vector2(1080, 1920), Vector2.Zero);
        // By its height of 100 this box would need a size of only 50, so the width decides.
        fit.Fit(screen, target, new Bounds(new Vector2(50, 0), new Vector2(1125, 100)), new Vector2(0.5f, 0.5f));
        host.Step(fit._duration + 0.05f);
        Assert.Equal(1000f, camera.orthographicSize, 2); // 1125 / (2 × 0.5625)
        Assert.Equal(50f, camera.position.X, 2);

        var empty = Rect("Empty", Vector2.Zero, Vector2.Zero);
        fit.Fit(screen, empty, new Bounds(Vector2.Zero, new Vector2(10, 10)), new Vector2(0.5f, 0.5f));
        host.Step(fit._duration + 0.05f);
        // The 10 × 10 box would call for a far smaller size; the value from the first fit shows
        // that the empty target started no change.
        Assert.Equal(1000f, camera.orthographicSize, 2);
    }

    [Fact]
    public void The_camera_places_its_world_so_its_position_shows_at_the_centre()
    {
        var (camera, _, screen) = Camera();
        var world = new Node("World", screen.node);
        camera.view = world;
        camera.screen = screen;
        camera.orthographicSize = 480; // half the reference height: everything shows twice as large
        camera.position = new Vector3(100, 50, 0);
        host.Frame();
        // Subtracting the screen's position makes the result relative to the screen, so zero means
        // the camera's point lands on it.
        Assert.Equal(Vector2.Zero, world.TransformPoint(new Vector2(100, 50)) - screen.node.position2);
        // 1920 / (2 × 480) = 2 on both axes.
        Assert.Equal(new Vector2(2, 2), world.lossyScale);
    }

    /// <summary>
    /// For 100 × 200 the width gives 1080 / 100 = 10.8, and 200 × 10.8 = 2160 covers 1920. For 200
    /// × 100 the width gives 5.4 and a height of only 540, so 1920 / 100 = 19.2 is used.
    /// </summary>
    [Theory]
    [InlineData(100, 200, 10.8f)] // the width decides and the height is then covered
    [InlineData(200, 100, 19.2f)] // too short after the width fit: the height decides
    [InlineData(1080, 1920, 1f)]
    public void The_screen_background_covers_its_area(int w, int h, float scale)
    {
        var area = Rect("Background", new Vector2(1080, 1920), Vector2.Zero);
        var img = new Node("Image", area.node).AddComponent<RawImage>();
        var manager = area.node.AddComponent<BackgroundManager>();
        manager._imgBackground = img;
        manager.ShowBackground(Texture.Solid(w, h, new Color32(200, 180, 220, 255)));
        // The image keeps the texture's own size; the covering is done by the node's scale alone.
        Assert.Equal(new Vector2(w, h), img.rectTransform!.sizeDelta);
        Assert.Equal(scale, img.node.localScale.X, 3);
        Assert.Equal(scale, img.node.localScale.Y, 3);
    }

    [Fact]
    public void The_screen_background_follows_home_and_dress_up()
    {
        var area = Rect("Background", new Vector2(1080, 1920), Vector2.Zero);
        var img = new Node("Image", area.node).AddComponent<RawImage>();
        var home = Texture.Solid(4, 8, new Color32(1, 1, 1, 255));
        var game = Texture.Solid(8, 4, new Color32(2, 2, 2, 255));
        // The node is off while the manager's fields are filled, so the manager becomes active
        // with both pictures already set.
        area.node.SetActive(false);
        var manager = area.node.AddComponent<BackgroundManager>();
        manager._imgBackground = img;
        manager._txrHome = home;
        manager._txrGame = game;
        area.node.SetActive(true);
        host.Frame();
        // The home picture shows on activation, before any event has been posted.
        Assert.Same(home, img.texture);
        StaticBus<EventCostumeChoiceStart>.Post(new EventCostumeChoiceStart(false));
        Assert.Same(game, img.texture);
        StaticBus<EventHomeStart>.Post(new EventHomeStart(true));
        Assert.Same(home, img.texture);
        Node.Destroy(area.node);
        host.Frame();
        // The static bus outlives the node, so the manager has to unsubscribe when it is
        // destroyed; a handler left behind would put the game picture on the image.
        StaticBus<EventCostumeChoiceStart>.Post(new EventCostumeChoiceStart(false)); // no longer listening
        Assert.Same(home, img.texture);
    }
}
