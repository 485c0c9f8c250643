using System.Globalization;
using Tallgrass.Engine;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Game;

/// <summary>One level's button in the menu's grid: its number, its picture (locked, open, completed) and its click.</summary>
public sealed class LvlButton : Component
{
    public UiText? lvlText;
    public int lvl = 1;
    public UiButton? btn;
    /// <summary>The button's picture; its sprite is the look the menu gives it.</summary>
    public UiImage? picture;
    /// <summary>The level's kind under its number (day, night, timed, herd).</summary>
    public UiText? kindText;

    // The look the template was made with (locked), put back before the locks are applied again.
    [NotCopied] public string? locked_sprite;
    [NotCopied] public bool locked_interactable;

    public string? Sprite => picture?.Sprite;

    public void Set(int level)
    {
        lvl = level;
        btn ??= GetComponent<UiButton>() ?? GetComponentInChildren<UiButton>(includeInactive: true);
        lvlText ??= GetComponentInChildren<UiText>(includeInactive: true);
        var caption = level.ToString(CultureInfo.InvariantCulture);
        (btn != null ? btn.Object : Object).Name = caption;
        if (lvlText != null) lvlText.Text = caption;
        if (kindText != null)
        {
            // A plain day level needs no tab, and "day" says nothing beside "timed" or "herd".
            var kinds = (LevelRules.Fact(level)?.Kinds ?? []).Where(k => k != "day").ToArray();
            kindText.Text = string.Join(" · ", kinds.Select(k => Texts.T("level.kind." + k)));
            kindText.Object.SetActive(kinds.Length > 0);
        }
        locked_sprite = picture?.Sprite;
        locked_interactable = btn?.Interactable ?? false;
        btn?.OnClick.AddListener(OnClick);
    }

    /// <summary>Back to the template's look.</summary>
    public void Lock() => SetLook(locked_sprite, locked_interactable);

    public void SetLook(string? sprite, bool interactable)
    {
        if (picture != null) picture.Sprite = sprite;
        if (btn != null) btn.Interactable = interactable;
    }

    void OnClick()
    {
        // A level chosen while another is loading would change the level under the load.
        if (Loading.IsLoading) return;
        StaticData.MissionLevel = lvl;
        if (lvl > StaticData.HigestLevel && !LevelLocks.IsUnlocked(lvl))
        {
            if (AdManager.adnum != 0)
            {
                AdManager.instance?.VideoLevel();
                return;
            }
            // The board says what opens it and at what price.
            MenuController.instance?.ShowUnlockBoard();
            return;
        }
        Loading.LoadLevel("game");
    }
}
