/*
 * Builds a small level selection panel in code and checks its paging, starting focus, result
 * pictures and clicks. Each test makes a ProgressRig with a number of levels, sets the unlocked
 * level or a stored result on it, and only then calls Panel, which ends by building the pages from
 * that progress. Shown and Pictures boil the slots down to level numbers and short letter codes,
 * so that a whole page or slot compares in one assertion. The tests then turn pages, refill slots
 * or click buttons and read the same slots again.
 */
using Brimo.Game.Menus;
using Brimo.Game.Progress;
using Brimo.Game.Scoring;
using Brimo.Game.Tests.Progress;
using Brimo.Runtime;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.UI;

namespace Brimo.Game.Tests.Menus;

/// <summary>The level selection's pages, slots, locks and results, on a small panel built in code over the progress rig's levels.</summary>
public class LevelSelectionTests
{
    /// <summary>A panel with a menu controller and <paramref name="slots"/> slots, each with its texts and pictures as child objects.</summary>
    private static LevelSelector Panel(Engine e, int slots)
    {
        var root = e.CreateObject("Menu");
        root.AddComponent<MenuManager>();
        var panel = e.CreateObject(MenuManager.LevelSelectionPanelName, root);
        var selector = panel.AddComponent<LevelSelector>();
        for (int i = 0; i < slots; i++)
        {
            // Slots are named from 1, so "Slot1" in the focus test is the slot at position 0.
            var s = e.CreateObject("Slot" + (i + 1), panel);
            s.AddComponent<UIButton>();
            var slot = s.AddComponent<LevelSlot>();
            slot.levelText = e.CreateObject("Title", s).AddComponent<UIText>();
            slot.scoreText = e.CreateObject("Score", s).AddComponent<UIText>();
            slot.lockedIcon = e.CreateObject("Lock", s).AddComponent<UIImage>();
            slot.perfectIcon = e.CreateObject("Perfect", s).AddComponent<UIImage>();
            // The position of a star picture is the star count it stands for, 0 to 3, which is why
            // four are made and why Pictures prints the position.
            slot.starIcons = Enumerable.Range(0, 4).Select(k => e.CreateObject("Stars" + k, s).AddComponent<UIImage>()).ToArray();
            selector.slot.Add(slot);
        }
        // Pages are built only when the slot list is full, because the number of slots sets how
        // many levels go on a page.
        selector.BuildPages();
        return selector;
    }

    /// <summary>
    /// The filter comes first, so a level is read only from slots that are active; the numbers keep
    /// the order of the slots.
    /// </summary>
    private static int[] Shown(LevelSelector selector) =>
        selector.slot.Where(s => s.SceneObject.ActiveSelf).Select(s => s.level!.index).ToArray();

    /// <summary>Which of a slot's pictures show: "0" to "3" for the star pictures, "P" perfect, "L" the lock, "S" the score.</summary>
    private static string Pictures(LevelSlot s) =>
        string.Concat(s.starIcons.Select((img, k) => img.SceneObject.ActiveSelf ? k.ToString() : ""))
        + (s.perfectIcon!.SceneObject.ActiveSelf ? "P" : "") + (s.lockedIcon!.SceneObject.ActiveSelf ? "L" : "")
        + (s.scoreText!.SceneObject.ActiveSelf ? "S" : "");

    /// <summary>
    /// Pages round up: 10 levels on 6 slots make 2 pages, the last showing 7 to 10 with two slots
    /// hidden. 12 levels fill both pages without adding an empty third, and no levels at all still
    /// leave one page, with every slot hidden.
    /// </summary>
    [Theory]
    [InlineData(10, 6, 2, new[] { 7, 8, 9, 10 })]
    [InlineData(12, 6, 2, new[] { 7, 8, 9, 10, 11, 12 })]
    [InlineData(3, 6, 1, new[] { 1, 2, 3 })]
    [InlineData(0, 6, 1, new int[0])]
    public void Levels_fill_pages_of_slots_and_the_last_page_hides_the_slots_past_the_last_level(int levels, int slots, int pages, int[] lastPage)
    {
        using var rig = new ProgressRig(levels);
        // A number above every level count used here leaves no level locked.
        rig.Data.levelUnlocked = 99;
        var selector = Panel(rig.Engine, slots);
        Assert.Equal(pages, selector.maxPage);
        // With a single page this wraps from page 0 to page 0.
        selector.TurnPageBack(); // from the first page back round to the last
        Assert.Equal(pages - 1, selector.page);
        Assert.Equal(lastPage, Shown(selector));
        selector.TurnPage(); // and on round to the first
        Assert.Equal(0, selector.page);
        Assert.Equal(Enumerable.Range(1, Math.Min(levels, slots)), Shown(selector));
    }

    /// <summary>
    /// The 14 levels fall on pages 1 to 6, 7 to 12 and 13 to 14, so unlocked levels 3, 9 and 14 lie
    /// on pages 0, 1 and 2 while page 0 is the one showing.
    /// </summary>
    [Theory]
    [InlineData(3, "Slot1")] // on the first page: the first open level not yet won (none is)
    [InlineData(9, "PageNext")] // on the second of three: one press forward
    [InlineData(14, "PageBack")] // on the last: one press back round, two forward
    public void The_focus_starts_on_the_level_to_play_or_on_the_arrow_toward_its_page(int unlocked, string focused)
    {
        using var rig = new ProgressRig(14);
        rig.Data.levelUnlocked = unlocked;
        var selector = Panel(rig.Engine, 6);
        var panel = selector.SceneObject.AddComponent<UIPanel>();
        var layout = selector.SceneObject.AddComponent<LevelSelectionLayout>();
        foreach (var name in new[] { "PageBack", "PageNext" })
        {
            var arrow = rig.Engine.CreateObject(name, selector.SceneObject);
            arrow.AddComponent<UIButton>();
            if (name == "PageBack") layout.pageBack = arrow;
            else layout.pageNext = arrow;
        }
        // Panel has already built the pages once, but before the UIPanel and the arrows existed;
        // building again lets the focus be chosen with them in place.
        selector.BuildPages();
        Assert.Equal(0, selector.page);
        Assert.Equal(focused, panel.FirstSelected?.SceneObject.Name);
    }

    [Fact]
    public void A_level_numbered_0_keeps_its_place_on_the_page_but_its_slot_is_hidden()
    {
        using var rig = new ProgressRig(4);
        // The number is changed before the panel is built. The levels behind it must not move up:
        // slot 2 still holds the level at position 2.
        rig.Levels[1].index = 0;
        var selector = Panel(rig.Engine, 4);
        Assert.Equal([true, false, true, true], selector.slot.Select(s => s.SceneObject.ActiveSelf));
        Assert.Same(rig.Levels[2], selector.slot[2].level);
    }

    /// <summary>
    /// A perfect result replaces the star picture, and a score of 0 shows no score text and the 0
    /// picture even with a star stored. A lock hides the star pictures but leaves a score above 0
    /// showing.
    /// </summary>
    [Theory]
    // unlocked level, stored stars, score, state → pictures shown on level 3's slot
    [InlineData(3, 2, 30, FinishedLevelState.Completed, "2S")]
    [InlineData(3, 3, 70, FinishedLevelState.Perfect, "PS")]
    [InlineData(3, 1, 0, FinishedLevelState.Completed, "0")]
    [InlineData(3, 0, 0, FinishedLevelState.None, "0")]
    [InlineData(2, 2, 12, FinishedLevelState.Completed, "LS")]
    [InlineData(2, 0, 0, FinishedLevelState.None, "L")]
    public void A_slot_shows_one_result_picture_when_unlocked_and_only_the_lock_and_score_when_locked(
        int unlocked, int stars, int score, FinishedLevelState state, string pictures)
    {
        using var rig = new ProgressRig(4);
        rig.Data.levelUnlocked = unlocked;
        // Without a finished state nothing is stored, so those cases cover a level that has no
        // result at all.
        if (state != FinishedLevelState.None) rig.Store.SetLevelData(3, score, stars, state);
        var selector = Panel(rig.Engine, 4);
        var slot = selector.slot[2];
        Assert.Equal(pictures, Pictures(slot));
        Assert.Equal(unlocked < 3, slot.IsLocked);
        Assert.Equal(unlocked >= 3, slot.GetComponent<UIButton>()!.Interactable);
        if (score > 0) Assert.Equal(score.ToString(), slot.scoreText!.Text);
    }

    [Fact]
    public void Refreshing_a_slot_again_leaves_one_click_listener_and_a_click_makes_its_level_current_and_loads_it()
    {
        using var rig = new ProgressRig(3);
        rig.Data.levelUnlocked = 3;
        var selector = Panel(rig.Engine, 3);
        // These fills come on top of the one made while building the pages; a listener added by
        // each would make one click load the level several times.
        selector.FillPage();
        selector.FillPage();
        var button = selector.slot[1].GetComponent<UIButton>()!;
        Assert.Equal(1, button.OnClick.ListenerCount);
        button.PerformClick();
        Assert.Same(rig.Levels[1], rig.Player.GetCurrentLevel());
        Assert.Equal(1, rig.Player.CurrentIndex);
        // The scene changes some frames after the click. The wait stops after 10 frames, so a load
        // that never comes fails the assertion below instead of hanging.
        for (int i = 0; i < 10 && rig.Engine.Scenes.Active.Index != 2; i++) rig.Frames(1);
        Assert.Equal(2, rig.Engine.Scenes.Active.Index);
    }

    [Fact]
    public void A_locked_slot_cannot_be_clicked_into_its_level()
    {
        // The unlocked level is left as the rig sets it, which must keep level 3 locked for this
        // test to mean anything.
        using var rig = new ProgressRig(3);
        var selector = Panel(rig.Engine, 3);
        selector.slot[2].GetComponent<UIButton>()!.PerformClick();
        // The frames give a wrongly started load time to show.
        rig.Frames(3);
        Assert.Null(rig.Player.GetCurrentLevel());
        Assert.NotEqual(3, rig.Engine.Scenes.Active.Index);
    }
}
