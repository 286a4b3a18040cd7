using System.Numerics;
using Runaway.Engine;
using static Runaway.Game.Kit;

namespace Runaway.Game;

/// <summary>
/// "Models/Mom": an adult about 1.75 tall facing +z, feet at y = 0, in a pink dress and apron,
/// hair in a bun, a slipper raised in her right hand. Children "Body", "ArmL", "ArmR", "LegL",
/// "LegR" as on the runners, swung by <see cref="CStrideManager"/> while she moves; a solid
/// collider on the child "ColMom" (tag "ColMom"), 0.7 x 1.7 x 0.5 from the ground. The scene
/// object that shows her carries the tag "ObjMom" and "CMomManager".
/// </summary>
static class Mom
{
    static readonly Look Look = new(C("#F7C9A4"), C("#6B3E1F"), Hair.Bun, C("#E8577A"), C("#FFFFFF"), Top.Apron, C("#F7C9A4"), C("#7A4A2C"),
        Hat.None, default, Extra.Slipper, C("#3DA5FF"), Legs.Bare);

    public static void Register() => Resources.Register(Paths.Mom, Build);

    static GameObject Build(Scene s)
    {
        var root = Root(s, Paths.Mom);
        var rig = Rig.Adult;
        var parts = Humanoid.Build("mom", Look, rig);
        Show(Child(s, root, "Body"), parts.Body);
        Show(Child(s, root, "ArmL", new Vector3(-rig.ShoulderX, rig.ShoulderY, 0)), parts.ArmL);
        Show(Child(s, root, "ArmR", new Vector3(rig.ShoulderX, rig.ShoulderY, 0)), parts.ArmR);
        Show(Child(s, root, "LegL", new Vector3(-rig.HipX, rig.HipY, 0)), parts.LegL);
        Show(Child(s, root, "LegR", new Vector3(rig.HipX, rig.HipY, 0)), parts.LegR);
        Collider(s, root, "ColMom", new Vector3(0, 0.85f, 0), new Vector3(0.7f, 1.7f, 0.5f));
        var stride = root.AddComponent<CStrideManager>();
        stride.rig = rig;
        Humanoid.Pose(root, rig, 0, 0, 0, 0);
        return root;
    }
}
