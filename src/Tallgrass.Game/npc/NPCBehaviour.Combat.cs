/*
 * Runs an animal's fight from approach to death. While the state is Agressive the physics step
 * calls BattleMove, and RangeCheck periodically updates the animator's AttackRange flag, which
 * halts the charge. The attack animation calls back into Attack, which hurts the player and starts
 * a cooldown that ends by setting the AttackEnable trigger. TakeDamage lowers hp and either
 * provokes the animal or, at 0, ends its life until Init refills hp.
 */
using System.Collections;
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Animation;
using Tallgrass.Engine.Physics;

namespace Tallgrass.Game;

// Fighting, taking damage, dying and being carried.
public partial class NPCBehaviour
{
    const float RangeCheckPeriod = 0.6f;

    void BattleMove()
    {
        var t = trans;
        if (target != null)
        {
            var to = target.Position - t.Position;
            target_rotation = MathX.YawOnly(MathX.LookRotation(to, Vector3.UnitY));
        }
        t.Rotation = MathX.YawOnly(Quaternion.Slerp(t.Rotation, target_rotation, MathX.Clamp01(Time.FixedDeltaTime * rotation_speed)));
        // CheckRange refreshes AttackRange, so the flag can be about 0.6 s old here.
        if (!AttackRange) t.Position += t.Forward * (dash_speed * Time.FixedDeltaTime);
    }

    void CheckRange()
    {
        if (!Agrro) return;
        float d = DistanceToPlayer;
        if (state == States.Agressive)
        {
            AttackRange = d < attack_range;
            agressive = true;
        }
        if (d > calm_down_distance)
        {
            SetState(States.Idle);
            // Cleared so that OnFixedUpdate does not restart the fight on distance alone; a new
            // hit sets it again.
            agressive = false;
        }
    }

    /// <summary>The range check every <see cref="RangeCheckPeriod"/>, first at once: one body reused by every life.</summary>
    sealed class RangeCheck(NPCBehaviour npc) : IEnumerator
    {
        public object? Current { get; private set; }

        public bool MoveNext()
        {
            npc.CheckRange();
            Current = Wait.Seconds(RangeCheckPeriod);
            // Never finishes by itself; Init and death end it through StopAllRoutines.
            return true;
        }

        public void Reset() { }
    }

    /// <summary>The blow itself; the attack animation state calls it through the event relay.</summary>
    public void Attack()
    {
        attackCd.Start(attack_cd);
        (player ?? PlayerController.Instance)?.TakeDamege(damage, this);
        if (!string.IsNullOrEmpty(attack_snd)) Sounder.Instance?.Play(attack_snd, Transform.Position);
    }

    void ActivateAttackTrigger() => anim?.SetTrigger("AttackEnable");

    public virtual void TakeDamage(int damage)
    {
        if (hp <= 0) return;
        isDead = false;
        agressive = true;
        int old = hp;
        // The upper bound keeps negative damage from healing; 50 damage at 30 hp gives 0, not -20.
        hp = Math.Clamp(hp - damage, 0, old);
        ShowDamagePopup(damage);

        if (hp > 0)
        {
            if (!string.IsNullOrEmpty(hit_snd)) Sounder.Instance?.Play(hit_snd, Transform.Position);
            if (indicator != null) indicator.value = hp / (float)max_hp;
            // An animal already in battle keeps its state, so a hit does not send a fleeing one in
            // a new direction.
            if (!InBattle) SetState(coward ? States.Panic : States.Agressive);
            return;
        }

        isDead = true;
        // Ends the range check and pending timers, so none of them acts on the dead animal.
        StopAllRoutines();
        if (indicator != null) indicator.value = 0f;
        anim?.Play("Death");
        indicator?.Hide();
        // Switches interractale_type from Enemy to Food.
        if (eatable_corpse) enable_to_eat = true;
        if (!string.IsNullOrEmpty(die_snd)) Sounder.Instance?.Play(die_snd, Transform.Position);
        OnDeath?.Invoke(this);
        if (rb != null) rb.IsKinematic = true;
    }

    void ShowDamagePopup(int damage)
    {
        var pool = MonoPull.Instance;
        if (pool == null) return;
        var at = head ?? trans;
        var obj = pool.Pop("Popup");
        var popup = obj.GetComponent<InGamePopup>();
        popup?.Show(at.Position, Color.Red, NumberTexts.Of("-", damage), 0f);
        obj.Transform.Position += at.TransformDirection(new Vector3(2f, 2f, -2f));
    }

    public virtual void TakeGrap() => OnGrap?.Invoke(this);

    public virtual void TakeAbsolve() => OnAbsolve?.Invoke(this);
}
