using System.Numerics;
using Runaway.Engine;
using static Runaway.Game.Kit;

namespace Runaway.Game;

/// <summary>
/// The 25 runners "Prefabs/Characters/Players/player0000" .. "0024": children about 1.1 tall
/// (1.2 to 1.6 with hats), facing +z, feet at y = 0.
/// <list type="bullet">
/// <item>Root: "CPlayerManager", and a trigger <see cref="BoxCollider"/> centred at y = 0.55,
///   0.5 x 1.1 x 0.4, whose contacts tell the runner of Mom, cars, coins and the sea monster.</item>
/// <item>Five renderers, all on children: "Body" (head, torso, hair, hat, accessories), "ArmL",
///   "ArmR" (pivots at the shoulders), "LegL", "LegR" (pivots at the hips).</item>
/// <item>Animated characters (0, 6, 9, 17, 18, 21 to 24) carry a <see cref="StateAnimator"/> with
///   the looping states "HumanIdle" (the default) and "HumanRunning"; playing is
///   <c>SetState</c>, the speed is <c>speed</c> (0 freezes the pose). The others carry
///   <see cref="CStrideManager"/>, which swings the limbs by themselves while the model moves.</item>
/// </list>
/// </summary>
public static class Runners
{
    public const string Idle = "HumanIdle";
    public const string Running = "HumanRunning";

    public static bool IsAnimated(int index) => index is 0 or 6 or 9 or 17 or 18 || index > 20;

    internal static void Register()
    {
        for (int i = 0; i < Looks.Length; i++) { int k = i; Resources.Register(Paths.Player(k), s => Build(s, k)); }
    }

    static GameObject Build(Scene s, int index)
    {
        var root = Root(s, Paths.Player(index));
        var look = Looks[index];
        var rig = Humanoid.Child;
        var parts = RunnerMeshes(index);
        Show(Child(s, root, "Body"), parts.Body);
        Show(Child(s, root, "ArmL", new Vector3(-rig.ShoulderX, rig.ShoulderY, 0)), parts.ArmL);
        Show(Child(s, root, "ArmR", new Vector3(rig.ShoulderX, rig.ShoulderY, 0)), parts.ArmR);
        Show(Child(s, root, "LegL", new Vector3(-rig.HipX, rig.HipY, 0)), parts.LegL);
        Show(Child(s, root, "LegR", new Vector3(rig.HipX, rig.HipY, 0)), parts.LegR);
        var trigger = root.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.center = new Vector3(0, 0.55f, 0);
        trigger.size = new Vector3(0.5f, 1.1f, 0.4f);
        if (IsAnimated(index))
        {
            var anim = root.AddComponent<StateAnimator>();
            anim.defaultState = Idle;
            float swing = 1 + 0.15f * (index % 3);
            anim.AddState(new AnimClip(Idle, 1.6f, true, (go, t) => Humanoid.Pose(go, rig, 0, 0, t / 1.6f, look.Flair)));
            anim.AddState(new AnimClip(Running, 0.42f, true, (go, t) => Humanoid.Pose(go, rig, t / 0.42f, swing, 0, look.Flair)));
        }
        else
        {
            var stride = root.AddComponent<CStrideManager>();
            stride.rig = rig;
            stride.flair = look.Flair;
        }
        Logic.Attach(root, Logic.Player);
        return root;
    }

    internal sealed record Parts(Mesh Body, Mesh ArmL, Mesh ArmR, Mesh LegL, Mesh LegR);

    /// <summary>The five meshes of a runner, built once (the mesh cache keeps them).</summary>
    internal static Parts RunnerMeshes(int index) =>
        Humanoid.Build("player" + index.ToString("0000", System.Globalization.CultureInfo.InvariantCulture), Looks[index], Humanoid.Child);

    // Skin tones, shared.
    static readonly Color Fair = C("#FFDCC2"), Light = C("#F7C9A4"), Tan = C("#E0A878"), Brown = C("#B57A4E"), Deep = C("#8A5636");

    /// <summary>What each character wears, by roster index.</summary>
    internal static readonly Look[] Looks =
    [
        // 0 the starter: red cap, blue tee
        new(Light, C("#6B3E1F"), Hair.Short, C("#3D8BFF"), C("#FFFFFF"), Top.Tee, C("#2D4A7A"), C("#FF4B4B"), Hat.Cap, C("#FF4B4B"), Extra.None, default, Legs.Shorts),
        // 1 little police officer (cars slow down)
        new(Fair, C("#2B2D33"), Hair.Short, C("#2D4A9A"), C("#FFD23F"), Top.Uniform, C("#24365F"), C("#2B2D33"), Hat.Police, C("#24365F"), Extra.Badge, C("#FFD23F"), Legs.Trousers),
        // 2 sprinter
        new(Brown, C("#2B2D33"), Hair.Spiky, C("#FFD23F"), C("#FF4B4B"), Top.Tank, C("#2FAE5E"), C("#5EF0FF"), Hat.Headband, C("#FF4B4B"), Extra.None, default, Legs.Shorts),
        // 3 hard-hat kid with knee pads (one spare life)
        new(Tan, C("#8A5A34"), Hair.Short, C("#FF9F1C"), C("#3D6FD0"), Top.Overalls, C("#3D6FD0"), C("#7A4A2C"), Hat.HardHat, C("#FFB020"), Extra.KneePads, C("#2B2D33"), Legs.Trousers),
        // 4 pigtails and a pink dress
        new(Fair, C("#2B2D33"), Hair.Pigtails, C("#FF8FC2"), C("#FFFFFF"), Top.Dress, C("#FFDCC2"), C("#FFFFFF"), Hat.None, C("#FF4D8A"), Extra.None, default, Legs.Bare),
        // 5 roller skater with a helmet (a brake)
        new(Light, C("#C7702E"), Hair.Short, C("#4CC96B"), C("#FFFFFF"), Top.Hoodie, C("#7C8594"), C("#FFFFFF"), Hat.Helmet, C("#2FAE5E"), Extra.Skates, C("#FF5FA2"), Legs.Trousers),
        // 6 superhero with a cape (faster boost)
        new(Light, C("#2B2D33"), Hair.Short, C("#2F5FD0"), C("#FFD23F"), Top.Hero, C("#2F5FD0"), C("#E8473E"), Hat.Mask, C("#2B2D33"), Extra.Cape, C("#E8473E"), Legs.Trousers, 1),
        // 7 ninja
        new(Tan, C("#2B2D33"), Hair.None, C("#2F3440"), C("#E8473E"), Top.Belted, C("#2F3440"), C("#2F3440"), Hat.NinjaHood, C("#2F3440"), Extra.Headband, C("#E8473E"), Legs.Trousers),
        // 8 chef
        new(Fair, C("#8A5A34"), Hair.Short, C("#FFFFFF"), C("#E8473E"), Top.Coat, C("#7C8594"), C("#2B2D33"), Hat.Chef, C("#FFFFFF"), Extra.Scarf, C("#E8473E"), Legs.Trousers),
        // 9 princess
        new(Fair, C("#FFD45E"), Hair.Long, C("#A66BFF"), C("#FFE07A"), Top.Gown, C("#A66BFF"), C("#FF8FC2"), Hat.Crown, C("#FFC928"), Extra.None, default, Legs.Bare, 2),
        // 10 astronaut
        new(Light, C("#6B3E1F"), Hair.Short, C("#F2F4F8"), C("#3D7BE0"), Top.Suit, C("#F2F4F8"), C("#9AA3B5"), Hat.SpaceHelmet, C("#BFE9FF"), Extra.Backpack, C("#F2F4F8"), Legs.Trousers),
        // 11 cowboy
        new(Tan, C("#8A5A34"), Hair.Short, C("#E05A4E"), C("#8A5A34"), Top.Vest, C("#3D6FD0"), C("#7A4A2C"), Hat.Cowboy, C("#A0703F"), Extra.Scarf, C("#FFD23F"), Legs.Trousers),
        // 12 the rich kid in a top hat
        new(Fair, C("#C7702E"), Hair.Short, C("#2B2D33"), C("#FFFFFF"), Top.Tux, C("#2B2D33"), C("#2B2D33"), Hat.TopHat, C("#2B2D33"), Extra.BowTie, C("#E8473E"), Legs.Trousers),
        // 13 farmer in a straw hat
        new(Brown, C("#2B2D33"), Hair.Short, C("#E8473E"), C("#5E9E3A"), Top.Overalls, C("#5E9E3A"), C("#7A4A2C"), Hat.Straw, C("#F2D27A"), Extra.None, default, Legs.Trousers),
        // 14 robot
        new(C("#C9D1DC"), C("#C9D1DC"), Hair.None, C("#AEB8C6"), C("#5EF0FF"), Top.Robot, C("#8E99A8"), C("#5E6672"), Hat.Antenna, C("#FF4A4A"), Extra.None, default, Legs.Trousers),
        // 15 pirate
        new(Tan, C("#2B2D33"), Hair.Short, C("#FFFFFF"), C("#2D4A7A"), Top.Stripes, C("#8A5A34"), C("#2B2D33"), Hat.Bandana, C("#E8473E"), Extra.EyePatch, C("#2B2D33"), Legs.Shorts),
        // 16 knight
        new(Light, C("#8A5A34"), Hair.None, C("#B8C2CF"), C("#3D6FD0"), Top.Armour, C("#8E99A8"), C("#5E6672"), Hat.KnightHelmet, C("#C9D1DC"), Extra.Plume, C("#E8473E"), Legs.Trousers),
        // 17 student with glasses and a school bag
        new(Fair, C("#2B2D33"), Hair.Bob, C("#2D3E6B"), C("#FFFFFF"), Top.Blazer, C("#4A4F5C"), C("#7A4A2C"), Hat.None, default, Extra.Backpack, C("#E8473E"), Legs.Trousers, 0, true),
        // 18 rock star with a guitar
        new(Light, C("#3DA5FF"), Hair.Spiky, C("#2B2D33"), C("#C9D1DC"), Top.Jacket, C("#3D6FD0"), C("#2B2D33"), Hat.Shades, C("#2B2D33"), Extra.Guitar, C("#E8473E"), Legs.Trousers, 1),
        // 19 sleepy kid in pyjamas
        new(Light, C("#C7702E"), Hair.Short, C("#9FD3FF"), C("#FFFFFF"), Top.Pyjamas, C("#9FD3FF"), C("#FF8FC2"), Hat.Nightcap, C("#5E7FE0"), Extra.Teddy, C("#C98B52"), Legs.Trousers),
        // 20 basketball player
        new(Deep, C("#2B2D33"), Hair.Curly, C("#FF8A3D"), C("#FFFFFF"), Top.Jersey, C("#FF8A3D"), C("#FFFFFF"), Hat.Headband, C("#FFFFFF"), Extra.None, default, Legs.Shorts),
        // 21 little wizard
        new(Fair, C("#B0B8C4"), Hair.Short, C("#3A4FD0"), C("#FFD23F"), Top.Robe, C("#3A4FD0"), C("#8A5A34"), Hat.Wizard, C("#3A4FD0"), Extra.Wand, C("#8A5A34"), Legs.Robe, 2),
        // 22 bunny costume
        new(Fair, C("#FFFFFF"), Hair.None, C("#FFFFFF"), C("#FFB3D6"), Top.Onesie, C("#FFFFFF"), C("#FFB3D6"), Hat.BunnyHood, C("#FFFFFF"), Extra.PuffTail, C("#FFFFFF"), Legs.Trousers, 2),
        // 23 dinosaur costume
        new(Light, C("#5ED35A"), Hair.None, C("#5ED35A"), C("#FFE07A"), Top.Onesie, C("#5ED35A"), C("#3FA84A"), Hat.DinoHood, C("#5ED35A"), Extra.DinoTail, C("#3FA84A"), Legs.Trousers, 1),
        // 24 panda costume (one spare life)
        new(Fair, C("#FFFFFF"), Hair.None, C("#FFFFFF"), C("#2B2D33"), Top.Onesie, C("#2B2D33"), C("#2B2D33"), Hat.PandaHood, C("#FFFFFF"), Extra.PuffTail, C("#2B2D33"), Legs.Trousers, 0),
    ];
}

enum Hair { None, Short, Long, Pigtails, Spiky, Bob, Curly, Bun }
enum Hat { None, Cap, Police, HardHat, Headband, Helmet, Mask, NinjaHood, Chef, Crown, SpaceHelmet, Cowboy, TopHat, Straw, Antenna, Bandana, KnightHelmet, Shades, Nightcap, Wizard, BunnyHood, DinoHood, PandaHood }
enum Top { Tee, Tank, Uniform, Overalls, Dress, Hoodie, Hero, Belted, Coat, Gown, Suit, Vest, Tux, Robot, Stripes, Armour, Blazer, Jacket, Pyjamas, Jersey, Robe, Onesie, Apron }
enum Extra { None, Badge, KneePads, Skates, Cape, Headband, Scarf, Backpack, BowTie, EyePatch, Plume, Guitar, Teddy, Wand, PuffTail, DinoTail, Slipper }
enum Legs { Trousers, Shorts, Bare, Robe }

/// <summary>One character's clothes and colours. Flair: 0 calm, 1 bouncy, 2 twirly (idle and run sway).</summary>
sealed record Look(Color Skin, Color HairColor, Hair Hair, Color TopColor, Color Trim, Top Top, Color LegColor, Color Shoes,
    Hat Hat, Color HatColor, Extra Extra, Color ExtraColor, Legs Legs, int Flair = 0, bool Glasses = false);
