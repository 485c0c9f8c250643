using Tallgrass.Engine.Animation;

namespace Tallgrass.Game;

/// <summary>On the attack state: entering it lands the blow (the relay's first callback); leaving it clears "DamageTaken".</summary>
public sealed class NPCAttackSMB : StateBehaviour
{
    public override void OnStateEnter(Animator animator, StateInfo info, int layer) => animator.Object.SendMessage("Method1");

    public override void OnStateExit(Animator animator, StateInfo info, int layer) => animator.ResetTrigger("DamageTaken");
}
