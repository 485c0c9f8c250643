using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Ui;
using static Tallgrass.World.Screens.UiKit;

namespace Tallgrass.World.Screens;

/// <summary>
/// The board shown when the next level is still locked, and the next-level button (its place is the win
/// screen; until that exists it waits here hidden). Both built hidden.
/// </summary>
public static class LevelLockScreen
{
    public sealed record Parts(SceneObject Board, UiButton Next);

    public static Parts Build(SceneObject root)
    {
        var board = Widget("UnLockBoard", root, new Vector2(0.5f, 0.5f), new Vector2(520f, 240f));
        var boardImg = board.AddComponent<UiImage>();
        boardImg.Color = new Color(0.1f, 0.1f, 0.12f, 0.9f);
        boardImg.CornerRadius = 16f;
        Text(board, "未解锁 · Locked", 40f, Color.White);
        board.SetActive(false);
        var next = TextButton(root, "Next", "Next level", null, new Vector2(0f, -250f), ButtonColor);
        next.Object.SetActive(false);
        return new Parts(board, next);
    }
}
