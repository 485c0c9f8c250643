using System.Globalization;
using Tallgrass.Engine;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Game;

/// <summary>
/// The menu: the gold, a paged grid of level buttons with their locks, the unlock board, deleting progress
/// and leaving the game. The grid is built once per visit, from a button template and a page template.
/// </summary>
public sealed class MenuController : Component
{
    public static MenuController? instance { get => GameSession.Current.One<MenuController>(); set => GameSession.Current.SetOne(value); }

    public UiText? gold;
    public SceneObject? UnLockBoard;
    public string lvl_opened = "lvl_opened";
    public string lvl_completed = "lvl_completed";
    public UiGridLayout? Levels;
    public LvlButton? PrefabBtn;
    public UiGridLayout? PrefabBlock;
    [NotCopied] public List<LvlButton> lvl_buttons = new();
    public UiButton? Forw, Prew;
    public bool openAllLevels;
    public float Spacing;
    [NotCopied] public List<SceneObject> Blocks = new();
    public int currentBlock;
    [NotCopied] public UiGridLayout? GLG_Block;
    /// <summary>The levels the grid shows (1 to the last of the levels table), set when the menu starts.</summary>
    public int CountLevels;
    public int CountInGroup = 10;
    /// <summary>"Delete all progress?" and its No button, which has the focus when it comes up.</summary>
    public SceneObject? clear_confirm;
    public UiButton? clear_no;
    /// <summary>Shows which page is up ("1 / 3").</summary>
    public UiText? page_label;
    /// <summary>The level under the keys or the pointer: its number, kind, goal and reward, and what opens it.</summary>
    public UiText? level_info;
    [NotCopied] public LvlButton? described;

    public int PageCount => Blocks.Count;

    protected override void OnCreate()
    {
        instance = this;
        StaticData.Init();
        CountLevels = StaticData.MaxLevel;
        BuildGrid();
        OpenLevels();
    }

    protected override void OnStart() => FocusCurrentLevel();

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    #region The grid
    void BuildGrid()
    {
        if (Forw != null) Forw.Interactable = true;
        if (Prew != null) Prew.Interactable = false;
        lvl_buttons = new List<LvlButton>();
        Blocks = new List<SceneObject>();
        currentBlock = 0;
        if (Levels == null || PrefabBtn == null || PrefabBlock == null)
        {
            Log.Warn("menu: no level grid to build (templates missing)");
            RefreshGold();
            return;
        }
        NewBlock(active: true);
        Spacing = Levels.Spacing.X;
        int pad = (int)Spacing / 2;
        Levels.Padding.Left = pad;
        Levels.Padding.Right = pad;

        for (int level = 1; level <= CountLevels; level++)
        {
            var copy = Instantiate(PrefabBtn.Object, GLG_Block!.Transform);
            copy.SetActive(true);
            copy.Transform.LocalScale = System.Numerics.Vector3.One;
            var b = copy.GetComponent<LvlButton>()!;
            b.Set(level);
            if (level % CountInGroup == 0 && level != CountLevels) NewBlock(active: false);
            lvl_buttons.Add(b);
        }
        ShowPageLabel();
        RefreshGold();
    }

    void NewBlock(bool active)
    {
        var block = Instantiate(PrefabBlock!.Object, Levels!.Transform);
        block.Transform.LocalScale = System.Numerics.Vector3.One;
        block.Name = "Block_" + (Blocks.Count + 1).ToString(CultureInfo.InvariantCulture);
        block.SetActive(active);
        GLG_Block = block.GetComponent<UiGridLayout>();
        Blocks.Add(block);
    }

    public void Swipe(int dir)
    {
        int n = Blocks.Count;
        if (n == 0) return;
        currentBlock = ((currentBlock + dir) % n + n) % n;
        for (int i = 0; i < n; i++) Blocks[i].SetActive(i == currentBlock);
        if (Prew != null) Prew.Interactable = currentBlock != 0;
        if (Forw != null) Forw.Interactable = currentBlock != n - 1;
        ShowPageLabel();
        // Keep the keyboard's place on the new page instead of losing it with the hidden buttons.
        FocusFirstOpenOnPage();
    }

    void ShowPageLabel()
    {
        if (page_label != null)
            page_label.Text = NumberTexts.Format("{0} / {1}", currentBlock + 1, Math.Max(1, Blocks.Count));
    }

    void FocusFirstOpenOnPage()
    {
        var f = UiInput.Focused;
        if (f == null) return;
        // On a page arrow: stay there, or move to the other arrow when this one just switched off at the end.
        if (f == Forw || f == Prew)
        {
            var other = f == Forw ? Prew : Forw;
            if (!f.IsInteractable && other != null && other.IsInteractable) UiInput.Focus(other);
            return;
        }
        foreach (var b in lvl_buttons)
            if ((b.lvl - 1) / CountInGroup == currentBlock && b.btn != null && b.btn.Interactable && LevelLocks.IsPlayable(b.lvl))
            {
                UiInput.Focus(b.btn);
                return;
            }
    }

    /// <summary>Gives the buttons their locks: completed, open, or the template's locked look.</summary>
    public void OpenLevels()
    {
        ShowLocks();
        AndroidTool.single.Ad2Func();
    }

    /// <summary>Each level button's look and state from the progress (what <see cref="OpenLevels"/> does, without asking the host for anything).</summary>
    void ShowLocks()
    {
        foreach (var b in lvl_buttons) b.Lock();
        int n = openAllLevels ? CountLevels : StaticData.HigestLevel - 1;
        for (int i = 0; i < n && i < lvl_buttons.Count; i++) lvl_buttons[i].SetLook(lvl_completed, true);
        if (AdManager.adnum != 0)
        {
            for (int i = Math.Max(n, 0); i < lvl_buttons.Count; i++) lvl_buttons[i].SetLook(lvl_opened, true);
        }
        else
        {
            int h = StaticData.HigestLevel - 1;
            if (h >= 0 && h < lvl_buttons.Count) lvl_buttons[h].SetLook(lvl_opened, true);
            // Levels bought with gold or a video are open too, so the player can find what was paid for.
            for (int i = Math.Max(n, 0); i < lvl_buttons.Count; i++)
                if (i != h && LevelLocks.IsUnlocked(i + 1)) lvl_buttons[i].SetLook(lvl_opened, true);
        }
    }
    #endregion

    /// <summary>The line under the grid follows the level the keys or the pointer are on.</summary>
    protected override void OnUpdate()
    {
        if (level_info == null) return;
        // The pointer's level while the mouse is in use, else the one the keys are on.
        bool mouse = Engine.Input.Input.LastDevice is Engine.Input.InputDevice.Mouse or Engine.Input.InputDevice.Touch;
        LvlButton? hovered = null, focused = null;
        foreach (var b in lvl_buttons)
        {
            if (b.btn == null || !b.Object.ActiveInHierarchy) continue;
            if (b.btn.IsHovered) hovered = b;
            if (b.btn.IsFocused) focused = b;
        }
        var on = mouse ? hovered ?? focused : focused ?? hovered;
        if (on == described) return;
        described = on;
        level_info.Text = on == null ? "" : Describe(on.lvl);
    }

    /// <summary>"Level 6 · night · Night falls: find a den and sleep · 180 gold", and what opens it while it is shut.</summary>
    public static string Describe(int level)
    {
        var fact = LevelRules.Fact(level);
        string line = fact?.Line(level) ?? Texts.F("level.number", level);
        string opens = LevelRules.Opens(level);
        return opens.Length > 0 ? line + "\n" + opens : line;
    }

    #region Buttons
    public void ShowUnlockBoard() => UnLockBoard?.SetActive(true);

    public void PayCoin()
    {
        int level = StaticData.MissionLevel;
        if (!LevelLocks.Pay(level)) return;
        RefreshGold();
        // Paying opens the level; it is no moment for an advert.
        ShowLocks();
    }

    /// <summary>Puts the keyboard's place on the level to play next (the highest open one), on its page.</summary>
    public void FocusCurrentLevel()
    {
        LvlButton? best = null;
        foreach (var b in lvl_buttons)
            if (b.btn != null && b.btn.Interactable && b.lvl <= Math.Max(StaticData.HigestLevel, 1) && LevelLocks.IsPlayable(b.lvl)) best = b;
        if (best == null) return;
        int page = (best.lvl - 1) / CountInGroup;
        if (page != currentBlock) Swipe(page - currentBlock);
        UiInput.Focus(best.btn);
    }

    public void PayVideo() { }

    public void LoadLevel(int lvl)
    {
        if (Loading.IsLoading) return;
        StaticData.MissionLevel = lvl;
        Loading.LoadLevel("game");
    }

    /// <summary>Asks "Delete all progress?" with No chosen, so a stray Enter deletes nothing.</summary>
    public void AskClearData()
    {
        if (clear_confirm == null) return;
        clear_confirm.SetActive(true);
        if (clear_no != null) UiInput.Focus(clear_no);
    }

    public void CancelClearData() => clear_confirm?.SetActive(false);

    public void ClearData()
    {
        Prefs.DeleteAll();
        // The progress held in memory would be written straight back by the next save: start it afresh too.
        StaticData.loaded = false;
        StaticData.Init();
        clear_confirm?.SetActive(false);
        RefreshGold();
        OpenLevels();
        Log.Info("menu: all progress deleted");
    }

    public void Quit() => AndroidTool.single.Call("U3DToAndroidExit");

    public void RefreshGold()
    {
        if (gold != null) gold.Text = StaticData.GoldCurrent.ToString(CultureInfo.InvariantCulture);
    }
    #endregion
}
