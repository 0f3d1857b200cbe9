/*
 * Checks undo and redo over whole looks: Record adds a step, and Undo and Redo move along the
 * steps and return the look to put on, with null from Undo once the first look is reached. Both
 * take a test for whether a skin is owned, and leave items that fail it out of the look they
 * return.
 */
namespace Game.Tests.Outfit;

public class OutfitHistoryTests
{
    static OutfitHistory.Look L(params (CostumeType t, string s)[] items) => OutfitHistory.Look.Of(items.ToDictionary(i => i.t, i => i.s));

    static readonly OutfitHistory.Look Base = L((CostumeType.Hair, "hair-1"), (CostumeType.Dress, "dress-1"));

    [Fact]
    public void Undo_and_redo_walk_the_looks_and_a_new_change_drops_what_was_undone()
    {
        var h = new OutfitHistory(Base);
        var a = L((CostumeType.Hair, "hair-2"), (CostumeType.Dress, "dress-1"));
        var b = L((CostumeType.Hair, "hair-2"), (CostumeType.Dress, "dress-3"));
        h.Record(a);
        h.Record(a); // wearing what is worn is no step
        h.Record(b);
        Assert.True(h.Undo(_ => true)!.SameAs(a));
        Assert.True(h.Undo(_ => true)!.SameAs(Base));
        Assert.Null(h.Undo(_ => true));
        Assert.True(h.Redo(_ => true)!.SameAs(a));
        var c = L((CostumeType.Hair, "hair-9"));
        // After the undo to a, recording c cuts off b, so redo is gone and the step before c is a.
        h.Record(c);
        Assert.False(h.canRedo);
        Assert.True(h.Undo(_ => true)!.SameAs(a));
    }

    [Fact]
    public void A_step_back_never_hands_back_an_item_that_is_not_owned()
    {
        var h = new OutfitHistory(Base);
        // The player had the paid dress on as a try-on step, then took it off; the try-on was never bought.
        var tried = L((CostumeType.Hair, "hair-1"), (CostumeType.Dress, "dress-paid"));
        var hat = L((CostumeType.Hair, "hair-1"), (CostumeType.Dress, "dress-1"), (CostumeType.Hat, "hat-1"));
        h.Record(tried);
        h.Record(hat);
        // The filter empties a slot rather than skipping the step: undoing from the hat look gives
        // hair alone, and one more undo reaches Base with dress-1.
        bool owned(string s) => s != "dress-paid";
        // The try-on step comes back without the dress it tried on.
        Assert.True(h.Undo(owned)!.SameAs(L((CostumeType.Hair, "hair-1"))));
        Assert.True(h.Undo(owned)!.SameAs(Base));
        // And forward again, still without it.
        Assert.True(h.Redo(owned)!.SameAs(L((CostumeType.Hair, "hair-1"))));
    }

    [Fact]
    public void Colours_are_part_of_a_look_and_the_oldest_steps_go_past_the_limit()
    {
        // Shares the items of Base, so colour is the one difference and Record must still count it
        // as a step.
        var red = new OutfitHistory.Look(Base.items, new Dictionary<string, IReadOnlyDictionary<string, Engine.Color>>
        {
            ["dress-1"] = new Dictionary<string, Engine.Color> { ["cloth"] = Engine.Color.FromHex("#FF0000") },
        });
        var h = new OutfitHistory(Base);
        h.Record(red);
        Assert.True(h.canUndo);
        Assert.True(h.Undo(_ => true)!.SameAs(Base));

        var many = new OutfitHistory(Base);
        // Each look differs from the last, so 20 steps more than the limit are recorded; the
        // oldest are dropped and Undo succeeds exactly Limit times.
        for (int i = 0; i < OutfitHistory.Limit + 20; i++) many.Record(L((CostumeType.Hair, "hair-" + i)));
        int steps = 0;
        while (many.Undo(_ => true) != null) steps++;
        Assert.Equal(OutfitHistory.Limit, steps);
    }
}
