using System.Collections;
using Tallgrass.Engine;

namespace Tallgrass.Game;

/// <summary>Sends its NPC into battle while the player is within a fixed range, and back to idle outside it.</summary>
public class NPCAutoBattleRange : Component
{
    public float agrro_range_sqr = 400f;
    [NotCopied] public NPCBehaviour? linked_npc;
    [NotCopied] public PlayerController? player;

    protected override void OnStart() => StartRoutine(cr_Check(), nameof(cr_Check));

    IEnumerator cr_Check()
    {
        linked_npc = GetComponent<NPCBehaviour>();
        player = PlayerController.Instance;
        while (true)
        {
            yield return Wait.Seconds(1f);
            if (linked_npc == null || player == null) continue;
            float d2 = System.Numerics.Vector3.DistanceSquared(player.position, Transform.Position);
            if (d2 < agrro_range_sqr) linked_npc.ToBattleState();
            else linked_npc.ToSimpleState();
        }
    }
}
