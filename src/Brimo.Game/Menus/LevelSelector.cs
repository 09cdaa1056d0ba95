using Brimo.Game.Progress;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.UI;

namespace Brimo.Game.Menus;

/// <summary>
/// The level-selection panel: the levels of the progress controller's list on pages of slots,
/// page by page, wrapping both ways. It starts again on the first page every time it opens, with
/// the keyboard's focus on the level to play next, or on the page arrow toward it.
/// </summary>
public sealed class LevelSelector : Component
{
    /// <summary>The slots of one page, in the order they show levels.</summary>
    public List<LevelSlot> slot = new();

    /// <summary>The page buttons; shown only when there is more than one page.</summary>
    public List<SceneObject> pageButtons = new();

    /// <summary>Shows "Page 1 / 2" (may be empty).</summary>
    public UIText? pageText;

    /// <summary>Shows the stars and score of the whole game so far (may be empty).</summary>
    public UIText? totalsText;

    [Transient]
    public int page;

    [Transient]
    public int maxPage;

    protected override void OnEnabled() => BuildPages();

    protected override void OnFirstFrame() => BuildPages();

    /// <summary>Back to the first page, the page count from the level and slot counts, then the page filled.</summary>
    public void BuildPages()
    {
        page = 0;
        int levels = LevelCount;
        int slots = slot.Count;
        maxPage = slots == 0 ? 1 : levels / slots + (levels % slots >= 1 ? 1 : 0);
        if (maxPage < 1) maxPage = 1;
        foreach (var b in pageButtons)
            if (b.IsAlive()) b.SetActive(maxPage > 1);
        FillPage();
    }

    public void TurnPage()
    {
        page = page + 1 >= maxPage ? 0 : page + 1;
        FillPage();
    }

    public void TurnPageBack()
    {
        page = page - 1 < 0 ? maxPage - 1 : page - 1;
        FillPage();
    }

    private static int LevelCount => PlayerSettings.sInstance.IsAlive() ? PlayerSettings.sInstance.levelSettings.Count : 0;

    /// <summary>The current page: its levels in slot order; the slots past the last level stay hidden.</summary>
    public void FillPage()
    {
        foreach (var s in slot)
            if (s.IsAlive()) s.SetLevel(null, false);
        int levels = LevelCount;
        if (pageText.IsAlive()) pageText.Text = "Page " + Scoring.HudFormat.Whole(page + 1) + " / " + Scoring.HudFormat.Whole(maxPage);
        if (totalsText.IsAlive() && PlayerSettings.sInstance.IsAlive())
        {
            var p = PlayerSettings.sInstance;
            totalsText.Text = Scoring.HudFormat.Whole(p.GetTotalStars()) + " of " + Scoring.HudFormat.Whole(levels * 3) + " stars, "
                + Scoring.HudFormat.Whole(p.GetTotalScore()) + " points";
        }
        if (levels == 0) return;
        var list = PlayerSettings.sInstance!.levelSettings;
        int i = page * slot.Count;
        bool shown = true;
        LevelSlot? next = null;
        foreach (var s in slot)
        {
            if (!s.IsAlive()) continue;
            s.SetLevel(i < levels ? list[i] : null, shown && i < levels);
            if (i + 1 < levels) i++;
            else shown = false;
            if (s.SceneObject.ActiveSelf && !s.IsLocked && (next == null || next.HasResult)) next = s;
        }
        // The keyboard's focus starts on what a player would play next: the first open level not yet
        // won. The selection always opens on the first page, so when the highest open level lies on
        // another one the focus starts on the arrow that reaches its page in fewer presses instead.
        var panel = GetComponent<UIPanel>();
        if (panel == null) return;
        var arrow = ArrowToward(PageOf(PlayerSettings.sInstance!.GetUnlockedLevel(), list));
        if (arrow != null) panel.FirstSelected = arrow;
        else if (next != null) panel.FirstSelected = next.GetComponent<UIButton>();
    }

    /// <summary>The page holding the level numbered <paramref name="index"/>, or the current page when no listed level has it.</summary>
    private int PageOf(int index, List<Scoring.LevelBalancerConfig> list)
    {
        if (slot.Count == 0) return page;
        for (int i = 0; i < list.Count; i++)
            if (list[i] != null && list[i].index == index) return i / slot.Count;
        return page;
    }

    /// <summary>The page button that turns toward <paramref name="target"/> in fewer presses (pages wrap); none when it is the page shown.</summary>
    private UIButton? ArrowToward(int target)
    {
        if (target == page || maxPage < 2) return null;
        var layout = GetComponent<LevelSelectionLayout>();
        if (layout == null) return null;
        int forward = (target - page + maxPage) % maxPage, back = (page - target + maxPage) % maxPage;
        var arrow = forward <= back ? layout.pageNext : layout.pageBack;
        return arrow.IsAlive() && arrow.ActiveSelf ? arrow.GetComponent<UIButton>() : null;
    }
}
