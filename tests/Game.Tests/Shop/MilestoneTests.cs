using Engine;
using Game.Screens.Milestones;
using Korvel.Framework;

namespace Game.Tests.Shop;

/// <summary>The milestone track: where the bar stands for a point total, and the popup climbed and claimed as a player would.</summary>
public sealed class MilestoneTests : IDisposable
{
    readonly GameTestHost _game = GameTestHost.Start();
    readonly List<EventResourceSpreadStart> _spreads = new();

    HeadlessHost host => _game.host;

    static readonly FactoryMilestone Track = new(new FactoryMilestone.Entry[]
    {
        new(CostumeCharacterType.AzureKnight, 200, 100),
        new(CostumeCharacterType.MoonlitDoll, 250, 300),
        new(CostumeCharacterType.CrystalPrincess, 300, 600),
    });

    public MilestoneTests()
    {
        _game.Use(Track);
        Canvas.Create("Canvas");
        new Node("CostumeManager").AddComponent<CostumeManager>();
        // Priced as the shipped rows price them, so the reward has something to unlock.
        foreach (var c in CostumeManager.GetCharacter(CostumeCharacterType.AzureKnight)!.costumes) DataCostume.Get(c.skin).price = new CostumePrice(CostumePrice.Type.Gem, 100);
        StaticBus<EventResourceSpreadStart>.Subscribe(OnSpread);
    }

    public void Dispose()
    {
        StaticBus<EventResourceSpreadStart>.Unsubscribe(OnSpread);
        _game.Dispose();
    }

    void OnSpread(EventResourceSpreadStart e) => _spreads.Add(e);

    static List<MilestoneConfig> Configs(params int[] points) => points.Select(p => new MilestoneConfig(null, 0, p)).ToList();

    [Theory]
    [InlineData(0, 0, 0f)]
    [InlineData(50, 0, 0.5f)]      // below the first: the share of the first requirement
    [InlineData(100, 1, 0f)]       // exactly on a requirement: reached
    [InlineData(200, 1, 0.5f)]     // between two: the way across the gap, not a share of the whole requirement
    [InlineData(450, 2, 0.5f)]
    [InlineData(600, 3, 0f)]       // the last one reached: every milestone, full bar
    [InlineData(99999, 3, 0f)]
    public void The_bar_stands_at_the_milestones_reached_and_the_way_to_the_next(int point, int index, float progress)
    {
        Milestone.GetCurrent(Configs(100, 300, 600), point, out int i, out float p);
        Assert.Equal(index, i);
        Assert.Equal(progress, p, 3);
    }

    MilestonePopup Open()
    {
        var popup = MilestoneScreens.Open() ?? throw new Xunit.Sdk.XunitException("the milestone popup did not open");
        host.Frame();
        return popup;
    }

    [Fact]
    public void The_cards_pictures_are_painted_on_the_workers_and_arrive_in_a_later_frame()
    {
        var popup = MilestoneScreens.Open()!;
        var cards = popup._milestone!._itemManager!.items;
        Image[] Pictures(MilestoneItem card) => card._objItems!.GetComponentsInChildren<Image>(true).Where(static i => i.node.name == "Item").ToArray();
        // The opening call only asks for them: painting three a card there is what made the first opening stall.
        Assert.All(cards, c => Assert.All(Pictures(c), static p => Assert.False(p.enabled)));

        host.Frame();
        foreach (var card in cards)
        {
            var shown = MilestoneItem.ShownItems(card.config!);
            var pictures = Pictures(card);
            Assert.Equal(3, pictures.Length);
            for (int k = 0; k < pictures.Length; k++)
            {
                Assert.True(pictures[k].enabled);
                Assert.Same(Game.Screens.ItemThumbnails.Get(shown[Math.Min(k, shown.Count - 1)]), pictures[k].sprite);
            }
        }
    }

    [Fact]
    public void The_bar_climbs_from_the_last_visit_enabling_each_milestone_it_reaches_and_fills_exactly_to_the_reached_nodes()
    {
        DataResources.point = 350;
        var popup = Open();
        var m = popup._milestone!;
        var items = m._itemManager!.items;
        Assert.Equal(3, items.Count);
        Assert.All(items, i => Assert.False(i.isEnabled));
        Assert.Equal(350, DataMilestone.point);
        var reached = new List<(int, bool)>();
        m._progress!.eventNodeReached += (k, anim) => reached.Add((k, anim));

        host.Step(0.3f);
        Assert.NotNull(m._progress.tween);
        Assert.True(host.StepUntil(() => m._progress.tween == null, 3f));
        // Both passed in the one climb, each lit as it was reached.
        Assert.Equal(new[] { (0, true), (1, true) }, reached);
        Assert.Equal(new[] { true, true, false }, items.Select(i => i.isEnabled));
        Assert.Equal(new[] { true, true, false }, items.Select(i => i._objReward!.activeSelf));
        Assert.True(items[2]._objBGLocked!.activeSelf);
        Assert.Equal(FactoryMaterial.uiGrayscale, items[2]._mgGrayscaleWhenInactive[0].material);
        Assert.NotEqual(FactoryMaterial.uiGrayscale, items[0]._mgGrayscaleWhenInactive[0].material);

        // The fill's top lies past node 1 and short of node 2 (a sixth of the way from 300 to 600).
        var progress = m._progress;
        float top = progress._bottomPadding + progress.filledHeight;
        var manager = m._itemManager;
        Assert.InRange(top, manager.ItemCenterY(1) + progress._nodePadding / 2f, manager.ItemCenterY(2) - progress._nodePadding / 2f);
        Assert.Equal(progress.barHeight - progress.filledHeight, progress._maskProgress!.paddingTop, 2);
    }

    [Fact]
    public void A_claim_pays_the_character_and_coins_once_the_preview_closing_flies_the_coins_and_a_revisit_does_not_animate()
    {
        DataResources.point = 150;
        var popup = Open();
        var m = popup._milestone!;
        Assert.True(host.StepUntil(() => m._progress!.tween == null, 3f));
        var first = m._itemManager!.items[0];
        var locked = m._itemManager.items[1];
        var character = CostumeManager.GetCharacter(CostumeCharacterType.AzureKnight)!;
        Assert.Contains(character.costumes, c => !c.isUnlocked);

        host.Tap(locked.button!);
        Assert.Null(Objects.FindObjectOfType<MilestoneCharacterPreview>());

        var counter = popup.node.GetComponentsInChildren<ResourceBar>(true).Single(b => b.type == ResourceType.Coin);
        var shown = new List<int>();
        void Watch(float seconds) { for (float t = 0; t < seconds; t += 0.05f) { host.Frame(0.05f); shown.Add(counter.shownValue); } }
        Assert.True(CosplayUnlock.IsLocked(character.cosplayData));
        host.Tap(first.button!);
        var preview = first.preview!;
        // The milestone's character is unlocked everywhere: its cosplay too, saved at once.
        Assert.False(CosplayUnlock.IsLocked(character.cosplayData));
        Assert.True(File.Exists(GameTestHost.BlockPath("Game.DataCosplay")));
        Assert.Same(first.config, preview.config);
        Assert.Equal(character.costumes.Count(c => c.IsValid()), preview._characters[0].skin.costumeDict.Count(kv => kv.Value.IsValid()));
        // Paid at the claim; the coins fly only when the preview goes.
        Assert.All(character.costumes, c => Assert.True(c.isUnlocked));
        Assert.Equal(200, DataResources.Balance(ResourceType.Coin));
        Assert.True(DataMilestone.Get(0).isClaimed);
        Assert.True(first._objClaimed!.activeSelf);
        Assert.False(first._objReward!.activeSelf);
        Assert.Empty(_spreads);

        Watch(1f);
        // A second tap on the claimed milestone opens nothing and pays nothing.
        host.Tap(first.button!);
        Assert.Single(Objects.FindObjectsOfType<MilestoneCharacterPreview>());
        preview.GetComponent<UIPopupBehaviour>()!.Close();
        Watch(3f);
        Assert.Equal((200, ResourceType.Coin), (_spreads.Single().count, _spreads.Single().resourceType));
        Assert.Equal(200, DataResources.Balance(ResourceType.Coin));
        // The counter only ever counted up to the balance; the late flight never took the coins back off it.
        Assert.Equal(shown.Order(), shown);
        Assert.Equal(200, shown[^1]);

        // Next visit, points unchanged: the bar is at its place at once and nothing plays.
        popup.GetComponent<UIPopupBehaviour>()!.Close();
        host.Step(0.5f);
        _game.Restart();
        _game.Use(Track);
        Canvas.Create("Canvas");
        new Node("CostumeManager").AddComponent<CostumeManager>();
        var again = MilestoneScreens.Open()!;
        var reached = new List<(int, bool)>();
        again._milestone!._progress!.eventNodeReached += (k, anim) => reached.Add((k, anim));
        host.StepFrames(3);
        Assert.Equal(new[] { (0, false) }, reached);
        var m2 = again._milestone;
        Assert.Equal((1, 0.25f), (m2._progress.nodeIndex, m2._progress.nodeProgress));
        Assert.Null(m2._progress.tween);
        Assert.False(CosplayUnlock.IsLocked(CostumeManager.GetCharacter(CostumeCharacterType.AzureKnight)!.cosplayData));
        var claimed = m2._itemManager!.items[0];
        Assert.True(claimed._objClaimed!.activeSelf);
        host.Step(0.5f);
        host.Tap(claimed.button!);
        Assert.Null(Objects.FindObjectOfType<MilestoneCharacterPreview>());
        Assert.Equal(200, DataResources.Balance(ResourceType.Coin));
    }
}
