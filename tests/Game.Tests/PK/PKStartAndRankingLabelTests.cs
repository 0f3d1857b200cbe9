/*
 * Exercises the PK start popup, the ranking and name labels, the button that adds points and the
 * player avatar on a headless game host. Each test starts its own host, builds small node trees by
 * hand, then advances time, taps or toggles nodes and checks the result. Ranking rivals and avatar
 * pictures come from factories handed to game.Use, so the expected ranks and sprites follow from
 * the literals in the test. Player records are static, so a test writes the values it depends on
 * before the component under test reads them.
 */
using System.Numerics;
using Engine;
using Korvel.Framework;

namespace Game.Tests;

public class PKStartAndRankingLabelTests
{
    /// <summary>
    /// The lambda builds the popup tree in code. The root is switched off first, so the durations
    /// and _btnStart are in place before the popup is activated.
    /// </summary>
    private static readonly Template s_startPopup = new("TestPKStart", () =>
    {
        var root = new Node("TestPKStart");
        root.SetActive(false);
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<CanvasGroup>();
        var popup = root.AddComponent<UIPopupBehaviour>();
        // Zero durations keep the popup's own open and close animation out of the timing. The
        // waits in the tests then measure the button's pop-in, and one frame after the tap is
        // enough for the popup to be destroyed.
        popup._openDuration = 0f;
        popup._closeDuration = 0f;
        var btn = new Node("BtnStart", root);
        btn.AddComponent<RectTransform>().sizeDelta = new Vector2(300, 120);
        btn.AddComponent<Image>();
        var button = btn.AddComponent<Button>();
        // No avatars are assigned to the shuffle, so it has nothing to play and the button's turn
        // comes within the short wait used below.
        root.AddComponent<PKStartAvatarShuffle>();
        root.AddComponent<PKStart>()._btnStart = button;
        return root;
    });

    [Fact]
    public void The_start_button_is_grey_and_dead_until_it_has_popped_in_then_closes_the_popup()
    {
        using var game = GameTestHost.Start();
        Canvas.Create("Canvas");
        UIPopupBehaviour popup = UIPopupHelper.Create(s_startPopup)!;
        Button button = popup.GetComponent<PKStart>()!._btnStart!;
        Graphic image = button.targetGraphic!;
        Assert.False(button.interactable);
        // Grey is checked through the material reference: a material on the graphic means grey,
        // null means normal colour.
        Assert.NotNull(image.material);

        game.host.Frame();
        game.host.Step(0.15f);
        // The empty shuffle has played: the button is enabled and in colour while it pops in.
        Assert.True(button.interactable);
        Assert.Null(image.material);
        // The scale is caught in mid-animation, so a range is checked; the bound of 1.2 leaves
        // room for an overshoot. After 0.35 seconds in all it must have settled at 1.
        Assert.InRange(button.node.localScale.X, 0.05f, 1.2f);
        game.host.Step(0.2f);
        Assert.Equal(1f, button.node.localScale.X, 3);
        game.host.Tap(button);
        game.host.Frame();
        Assert.True(popup.node.isDestroyed);
    }

    [Fact]
    public void A_press_before_the_pop_in_leaves_the_popup_open()
    {
        using var game = GameTestHost.Start();
        Canvas.Create("Canvas");
        UIPopupBehaviour popup = UIPopupHelper.Create(s_startPopup)!;
        PKStart start = popup.GetComponent<PKStart>()!;
        // Raising onClick directly skips the route a tap takes through the button, so the handler
        // itself has to ignore the early press.
        start._btnStart!.onClick.Invoke();
        game.host.Frame();
        Assert.False(popup.node.isDestroyed);
        Assert.True(popup.isOnStack);
    }

    /// <summary>
    /// The rank is the number of rivals with strictly more points, plus one. Against 500, 400 and
    /// 400, a player with 400 has one rival above and gets #2, while 10 points leaves three above
    /// and gives #4.
    /// </summary>
    [Theory]
    // points -> rank text: ties stand above, below every rival is n + 1
    [InlineData(900, "#1")]
    [InlineData(500, "#1")]
    [InlineData(499, "#2")]
    [InlineData(400, "#2")]
    [InlineData(10, "#4")]
    public void Ranking_labels_show_the_rank_and_points_each_time_they_are_enabled(int point, string rank)
    {
        using var game = GameTestHost.Start();
        game.Use(new FactoryRanking([new RankingData("Ada", "fr", 500, 0), new RankingData("Bo", "vn", 400, 1), new RankingData("Cy", "kr", 400, 2)]));
        var node = new Node("Labels");
        var rankLabel = new Node("Rank", node).AddComponent<Label>();
        rankLabel.node.AddComponent<UITextRankingIndex>();
        var pointLabel = new Node("Point", node).AddComponent<Label>();
        pointLabel.node.AddComponent<UITextRankingPoint>();
        // The node is switched off and on around the write, so the labels meet the new points in
        // their enable step.
        node.SetActive(false);
        DataResources.point = point;
        node.SetActive(true);
        Assert.Equal(rank, rankLabel.text);
        Assert.Equal(point.ToString(System.Globalization.CultureInfo.InvariantCulture), pointLabel.text);
        // Changing the points must not touch a label that is already showing. The next enable
        // reads 501, which beats the best rival's 500 and gives #1.
        DataResources.point = 501;
        Assert.Equal(rank, rankLabel.text);
        node.SetActive(false);
        node.SetActive(true);
        Assert.Equal("#1", rankLabel.text);
        Assert.Equal("501", pointLabel.text);
    }

    [Fact]
    public void Name_labels_the_top_of_the_ladder_and_the_add_points_button_read_and_write_the_records()
    {
        using var game = GameTestHost.Start();
        game.Use(new FactoryRanking([new RankingData("Ada", "fr", 500, 0), new RankingData("Bo", "vn", 400, 1)]));
        Canvas canvas = Canvas.Create("Canvas");
        // Both names are written before the labels exist, because the labels sit on active nodes
        // and are checked without a frame in between.
        GameManager.pkEnemyName = "Bo";
        DataPlayer.name.value = "Mai";
        var enemy = new Node("Enemy", canvas.node).AddComponent<Label>();
        enemy.node.AddComponent<UITextNameEnemy>();
        var player = new Node("Player", canvas.node).AddComponent<Label>();
        player.node.AddComponent<UITextNamePlayer>();
        Assert.Equal("Bo", enemy.text);
        Assert.Equal("Mai", player.text);

        var top = new Node("Top", canvas.node);
        top.SetActive(false);
        // Three slots for two rivals: the spare slot must end up with an empty text instead of
        // failing on the missing entry.
        var items = new RankingTopItem[3];
        for (int i = 0; i < items.Length; i++)
        {
            items[i] = new Node("Item" + i, top).AddComponent<RankingTopItem>();
            items[i]._txtName = items[i].node.AddComponent<Label>();
        }
        top.AddComponent<RankingTop>()._items = items;
        top.SetActive(true);
        Assert.Equal(["Ada", "Bo", ""], items.Select(x => x._txtName!.text));

        var btn = new Node("Add", canvas.node);
        btn.AddComponent<RectTransform>().sizeDelta = new Vector2(200, 100);
        btn.AddComponent<Image>();
        btn.AddComponent<Button>();
        // The button is inactive while its component is added, so _point is already 40 when the
        // component wakes.
        btn.SetActive(false);
        btn.AddComponent<UIButtonAddRankingPoint>()._point = 40;
        btn.SetActive(true);
        DataResources.point = 100;
        game.host.Frame();
        game.host.Tap(btn);
        Assert.Equal(140, DataResources.point);
        // pointLast keeps the total from before the press, which is where a later climb display
        // starts.
        Assert.Equal(100, DataResources.pointLast);
    }

    [Fact]
    public void The_player_avatar_follows_the_chosen_index_clamped_into_the_pictures()
    {
        using var game = GameTestHost.Start();
        var first = new Sprite(Texture.Solid(4, 4, new Color32(255, 0, 0, 255)), name: "first");
        var last = new Sprite(Texture.Solid(6, 6, new Color32(0, 0, 255, 255)), name: "last");
        Resources.Provide("test/a0", first);
        Resources.Provide("test/a1", last);
        game.Use(new FactorySprite(["test/a0", "test/a1"]));
        // Index 7 lies beyond the two pictures and is clamped to 1, the last one. The two sprites
        // differ in size, so the checks also show that the node takes the size of its picture.
        DataPlayer.avatarIndex.value = 7;
        Canvas canvas = Canvas.Create("Canvas");
        var node = new Node("Avatar", canvas.node);
        node.AddComponent<RectTransform>();
        Image image = node.AddComponent<Image>();
        node.AddComponent<UIAvatarPlayer>();
        game.host.Frame();
        Assert.Same(last, image.sprite);
        Assert.Equal(new Vector2(6, 6), node.rectTransform!.sizeDelta);
        // A negative index clamps to 0. No frame is run before the checks, so the avatar has to
        // react to the value change itself.
        DataPlayer.avatarIndex.value = -2;
        Assert.Same(first, image.sprite);
        Assert.Equal(new Vector2(4, 4), node.rectTransform!.sizeDelta);
    }
}
