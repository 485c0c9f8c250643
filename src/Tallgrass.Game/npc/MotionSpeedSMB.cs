using Tallgrass.Engine.Animation;

namespace Tallgrass.Game;

/// <summary>On locomotion states: playback follows the "Speed" parameter while the state runs, back to 1 after.</summary>
public sealed class MotionSpeedSMB : StateBehaviour
{
    public override void OnStateUpdate(Animator animator, StateInfo info, int layer) => animator.Speed = animator.GetFloat("Speed");

    public override void OnStateExit(Animator animator, StateInfo info, int layer) => animator.Speed = 1f;
}
