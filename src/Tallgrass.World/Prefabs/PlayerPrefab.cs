using Tallgrass.Engine.Animation;
using Tallgrass.Engine.Audio;
using Tallgrass.Engine.Physics;
using Tallgrass.Game;
using Tallgrass.World.Animals;
using Tallgrass.World.Content;
using Tallgrass.World.Landscape;
using Tallgrass.World.Meshes;

namespace Tallgrass.World.Prefabs;

/// <summary>
/// The player's animal as "Player": the world's big cat with a dynamic upright body, a capsule, a "Finder" child
/// (its own kinematic body and a sphere trigger: the reach), anchors for jump, mouth and camera, its sounds and
/// its dust, placed at the level's start.
/// </summary>
public static class PlayerPrefab
{
    const float FinderRadius = 3.2f;

    /// <summary>Builds the player at the level's start point (the HUD is bound to it afterwards).</summary>
    public static PlayerController Build(LandscapeObjects world, int level)
    {
        var map = world.Map;
        var start = map.StartPoints[Math.Clamp(level, 0, map.StartPoints.Count - 1)];
        var p = new SceneObject("Player") { Tag = "Player" };
        p.Transform.Position = start.Position + Vector3.UnitY * 0.2f;
        p.Transform.Rotation = start.Rotation;

        var rb = p.AddComponent<RigidBody>();
        rb.Mass = 60f;
        rb.FreezeRotation = true;
        rb.Interpolation = Interpolation.Interpolate;
        var capsule = p.AddComponent<CapsuleCollider>();
        capsule.Direction = 2;
        capsule.Radius = 0.42f;
        capsule.Height = 1.9f;
        capsule.Center = new Vector3(0f, 0.45f, 0f);
        capsule.Friction = 0f;

        var pc = p.AddComponent<PlayerController>();
        pc.base_speed = 6f; // the gait is cut for 5 m/s at animation speed 1, and a full push plays it at 1.2
        pc.back_speed = 3f;
        pc.rotation_speed = 190f;
        pc.jump_speed = 1.6f;
        pc.attack_cd = 0.8f;
        pc.jump_cd = 1.2f;

        var model = AnimalModels.BuildPlayer(p.Transform);
        model.Name = "Model";
        pc.anim = model.GetComponent<Animator>();
        pc.head = model.Transform.FindDeep("Head") ?? model.Transform;
        AnimalPrefab.AddSwimmer(p, map);

        pc.jump_target = Node("JumpTarget", p.Transform, new Vector3(0f, 4f, 3f));
        pc.GrapTarget = Node("GrapTarget", pc.head, new Vector3(0f, -0.08f, 0.38f));
        pc.cameraTarget = Node("CameraTarget", p.Transform, new Vector3(0f, 3.6f, -7.2f));
        pc.cameraTargetInBase = Node("CameraTargetInBase", p.Transform, new Vector3(0f, 14f, -20f));

        var finder = new SceneObject("Finder", p.Transform);
        finder.Transform.LocalPosition = new Vector3(0f, 0.6f, 1.2f);
        // A body of its own: the reach travels with the animal and reports only its own overlaps.
        var reachBody = finder.AddComponent<RigidBody>();
        reachBody.IsKinematic = true;
        reachBody.UseGravity = false;
        var sphere = finder.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = FinderRadius;
        pc.inter_serch = finder.AddComponent<InterractableSercher>();

        pc.step_snd = Source(p, "Steps", AudioLibrary.Find("steps"), loop: true, volume: 0.5f);
        pc.step_snd.Mute = true;
        pc.playerMotionAudioSource = Source(p, "Motion", AudioLibrary.Find("motion"), loop: true, volume: 0.25f);
        pc.playerMotionAudioSource.Enabled = false;
        pc.playerAirMotionAudioSource = Source(p, "AirMotion", AudioLibrary.Find("air"), loop: true, volume: 0.3f);
        pc.playerAirMotionAudioSource.Mute = true;
        pc.jump_snd = AudioLibrary.Find("jump");
        pc.attack_snd = AudioLibrary.Find("cat_attack") ?? AudioLibrary.Find("attack");
        pc.eat_snd = AudioLibrary.Find("eat");
        pc.drink_snd = AudioLibrary.Find("drink");

        var clouds = new SceneObject("Clouds", p.Transform);
        var em = clouds.AddComponent<ParticleEmitter>();
        em.PlayOnAwake = false;
        em.Radius = 6f;
        em.Rate = 10f;
        clouds.AddComponent<PlayerClouds>();

        return pc;
    }

    static AudioSource Source(SceneObject owner, string name, AudioClip? clip, bool loop, float volume)
    {
        var o = new SceneObject(name, owner.Transform);
        var s = o.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        s.Volume = volume;
        s.PlayOnAwake = clip != null;
        return s;
    }

    static Transform Node(string name, Transform parent, Vector3 local)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = local;
        return o.Transform;
    }

    /// <summary>Each level's start node gets the game's start-position marker.</summary>
    public static void MarkStartPoints(LandscapeObjects world)
    {
        for (int i = 0; i < world.StartPoints.Count; i++)
        {
            var sp = world.StartPoints[i];
            var c = sp.AddComponent<PlayerStartPosition>();
            c.levelNumber = i;
            c.startPosition = sp.Transform;
        }
    }
}
