/*
 * Assembles a character as a tree of joints with mesh parts hung on them. Build works from the
 * hips outwards: spine, head and arms, then legs and an optional tail, using Joint for the empty
 * pivots and Part or MeshPart for the visible pieces. Hair and Spots add shapes to a mesh builder
 * that Build has already begun, so they create no objects of their own. Accessories are attached
 * last, switched off, and listed on the Character component that Build adds to the root. Offsets
 * are local to the parent joint, so moving a joint carries everything below it.
 */
using System.Numerics;
using Sprinter.Character;
using Sprinter.Engine.Maths;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;

namespace Sprinter.Content;

/// <summary>
/// Builds a low-poly, jointed character figure from boxes, cylinders and ellipsoids: hips, spine,
/// head, arms with elbows and legs with knees, each part on its own joint so poses can bend it.
/// Sizes are in units; the figure stands on y = 0 facing +Z.
/// </summary>
public static class CharacterFigure
{
    /// <summary>
    /// Height of the hips joint above the model's origin, before the style's height scales it: at
    /// height 1.05 the joint sits at 0.651.
    /// </summary>
    public const float k_LegLength = 0.62f;

    /// <summary>One accessory to hang on the figure: where, and how it is built.</summary>
    public sealed class AccessorySpec
    {
        /// <summary>
        /// Used as the object's name, as the end of its mesh name and as accessoryName.
        /// </summary>
        public string name = "";
        public int grade;
        public AccessorySlot slot;
        /// <summary>
        /// Receives an empty builder and the wearer's style, and draws in the space of the joint
        /// chosen by slot. The default adds nothing.
        /// </summary>
        public Action<MeshBuilder, FigureStyle> build = static (_, _) => { };
    }

    /// <summary>
    /// Head hangs on the head joint, Hand on the right elbow and Back directly on the spine; Cape
    /// gets an extra joint on the spine.
    /// </summary>
    public enum AccessorySlot { Head, Back, Cape, Hand }

    /// <summary>
    /// The joint names used below must stay equal to CharacterBones.names, which lists them as the
    /// rig's object names. Tail and CapeJoint exist only when the style or an accessory asks for
    /// them.
    /// </summary>
    public static GameObject Build(string name, FigureStyle s, Material material, IReadOnlyList<AccessorySpec> accessories)
    {
        var root = GameObject.CreateTemplate(name);
        var model = GameObject.CreateChild("Model", root.transform);
        // Height scales the Model child evenly on all axes, which leaves the root's own scale
        // alone.
        model.transform.localScale = new Vector3(s.height);

        // Build widens the pelvis and torso and spreads the shoulders and legs, but does not
        // thicken the limbs.
        float w = s.build;
        var hips = Joint("Hips", model.transform, new Vector3(0, k_LegLength, 0));
        Part("Pelvis", hips, material, new MeshBuilder().Box(new Vector3(0, -0.02f, 0), new Vector3(0.3f * w, 0.14f, 0.19f), s.pants));

        // Torso.
        var spine = Joint("Spine", hips, new Vector3(0, 0.04f, 0));
        var torso = new MeshBuilder()
            .Cylinder(new Vector3(0, 0.2f, 0), 0.15f * w, 0.4f, s.shirt, 6, 0.18f * w)
            .Box(new Vector3(0, 0.03f, 0), new Vector3(0.3f * w, 0.06f, 0.2f), s.shirtTrim)
            .Box(new Vector3(0, 0.4f, 0), new Vector3(0.1f, 0.05f, 0.1f), s.skin);
        if (s.spots is not null) Spots(torso, s.spots, w);
        Part("Torso", spine, material, torso);

        // Head.
        var head = Joint("Head", spine, new Vector3(0, 0.42f, 0));
        // Multiplies the positions of the face parts as well as their sizes, so the eyes, nose and
        // mouth stay on the surface of a larger head.
        float hs = s.headSize;
        var hb = new MeshBuilder();
        hb.Ellipsoid(new Vector3(0, 0.17f * hs, 0), new Vector3(0.16f, 0.17f, 0.155f) * hs, s.skin, 5, 8);
        // Eyes and nose face forward (+z).
        hb.Box(new Vector3(-0.055f * hs, 0.19f * hs, 0.145f * hs), new Vector3(0.035f, 0.05f, 0.02f) * hs, s.eyes);
        hb.Box(new Vector3(0.055f * hs, 0.19f * hs, 0.145f * hs), new Vector3(0.035f, 0.05f, 0.02f) * hs, s.eyes);
        hb.Box(new Vector3(0, 0.14f * hs, 0.16f * hs), new Vector3(0.03f, 0.04f, 0.03f) * hs, s.skin.Scaled(0.92f));
        // The mouth takes its colour from the eyes, so changing the eye colour changes it too.
        hb.Box(new Vector3(0, 0.09f * hs, 0.145f * hs), new Vector3(0.07f, 0.015f, 0.02f) * hs, s.eyes.Scaled(1.8f));
        Hair(hb, s, hs);
        if (s.horns)
        {
            // The closing radius of 0 brings each horn to a point, and the opposite roll angles
            // mirror the pair.
            hb.Cylinder(new Vector3(-0.09f * hs, 0.34f * hs, 0.02f), 0.035f * hs, 0.12f * hs, Color.FromHex("#F2E6C9"), 5, 0f, MathUtil.Euler(0, 0, 20));
            hb.Cylinder(new Vector3(0.09f * hs, 0.34f * hs, 0.02f), 0.035f * hs, 0.12f * hs, Color.FromHex("#F2E6C9"), 5, 0f, MathUtil.Euler(0, 0, -20));
        }
        Part("HeadMesh", head, material, hb);

        // Arms hang from the shoulders; forearms from the elbows.
        var upperArm = new MeshBuilder().Cylinder(new Vector3(0, -0.11f, 0), 0.055f, 0.22f, s.shirt, 6, 0.06f);
        var foreArm = new MeshBuilder()
            .Cylinder(new Vector3(0, -0.1f, 0), 0.045f, 0.2f, s.shortSleeves ? s.skin : s.shirt, 6, 0.05f)
            .Sphere(new Vector3(0, -0.23f, 0.01f), 0.055f, s.skin, 3, 6);
        // Both arms share these meshes, so the shapes are centred on x = 0 and only the joint
        // positions tell left from right.
        var upperMesh = upperArm.ToMesh(name + "-upperarm");
        var foreMesh = foreArm.ToMesh(name + "-forearm");
        Transform? rightElbow = null;
        // Runs twice, with side -1 for left and 1 for right. At build 1.2 the shoulders sit at x =
        // -0.27 and 0.27; at build 1 they sit at -0.23 and 0.23.
        for (int side = -1; side <= 1; side += 2)
        {
            var shoulder = Joint(side < 0 ? "ShoulderL" : "ShoulderR", spine, new Vector3(side * (0.2f * w + 0.03f), 0.36f, 0));
            MeshPart("UpperArm", shoulder, material, upperMesh);
            // The drop equals the upper arm's length of 0.22, so the elbow lies at its lower end;
            // change both together.
            var elbow = Joint(side < 0 ? "ElbowL" : "ElbowR", shoulder, new Vector3(0, -0.22f, 0));
            MeshPart("ForeArm", elbow, material, foreMesh);
            // Kept for the Hand slot below; the second pass always sets it.
            if (side > 0) rightElbow = elbow;
        }

        // Legs hang from the hips; shins from the knees, with a shoe pointing forward.
        var thigh = new MeshBuilder().Cylinder(new Vector3(0, -0.155f, 0), 0.07f, 0.31f, s.pants, 6, 0.075f).ToMesh(name + "-thigh");
        var shin = new MeshBuilder()
            .Cylinder(new Vector3(0, -0.13f, 0), 0.05f, 0.26f, s.shorts ? s.skin : s.pants, 6, 0.062f)
            .Box(new Vector3(0, -0.275f, 0.04f), new Vector3(0.11f, 0.07f, 0.21f), s.shoes)
            .Box(new Vector3(0, -0.305f, 0.04f), new Vector3(0.115f, 0.02f, 0.215f), s.shirtTrim)
            .ToMesh(name + "-shin");
        for (int side = -1; side <= 1; side += 2)
        {
            var leg = Joint(side < 0 ? "LegL" : "LegR", hips, new Vector3(side * 0.085f * w, -0.02f, 0));
            MeshPart("Thigh", leg, material, thigh);
            // The drop equals the thigh's length of 0.31, which keeps the knee at the end of the
            // thigh.
            var knee = Joint(side < 0 ? "KneeL" : "KneeR", leg, new Vector3(0, -0.31f, 0));
            MeshPart("Shin", knee, material, shin);
        }

        if (s.tail)
        {
            var tail = Joint("Tail", hips, new Vector3(0, -0.02f, -0.1f));
            var tb = new MeshBuilder()
                .Cylinder(new Vector3(0, 0, -0.12f), 0.025f, 0.26f, s.skin, 5, 0.02f, MathUtil.Euler(-70, 0, 0))
                .Cylinder(new Vector3(0, 0.1f, -0.25f), 0.06f, 0.1f, s.skin.Scaled(0.8f), 4, 0f, MathUtil.Euler(-20, 0, 0));
            Part("TailMesh", tail, material, tb);
        }

        // Accessories: hidden until the character's equipment shows them.
        var list = new List<CharacterAccessories>();
        foreach (var a in accessories)
        {
            Transform parent = a.slot switch
            {
                AccessorySlot.Head => head,
                AccessorySlot.Hand => rightElbow!,
                _ => spine,
            };
            Transform holder = parent;
            // Each Cape accessory adds a joint with this same name, so a figure should have at
            // most one.
            if (a.slot == AccessorySlot.Cape)
            {
                // A cape hangs from its own joint at the shoulders so it can flutter.
                holder = Joint("CapeJoint", spine, new Vector3(0, 0.4f, -0.12f));
            }
            var go = GameObject.CreateChild(a.name, holder);
            var mb = new MeshBuilder();
            a.build(mb, s);
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = mb.ToMesh(name + "-" + a.name);
            r.material = material;
            var acc = go.AddComponent<CharacterAccessories>();
            acc.accessoryName = a.name;
            acc.level = a.grade;
            go.SetActive(false);
            list.Add(acc);
        }
        var character = root.AddComponent<Character.Character>();
        character.characterName = name;
        // Keeps the order of the specs passed in.
        character.accessories = list.ToArray();
        return root;
    }

    /// <summary>
    /// Makes an empty pivot and sets only its position, so a part or child joint placed under it
    /// turns about that point.
    /// </summary>
    static Transform Joint(string name, Transform parent, Vector3 localPosition)
    {
        var go = GameObject.CreateChild(name, parent);
        go.transform.localPosition = localPosition;
        return go.transform;
    }

    /// <summary>
    /// For meshes used once; the mesh is named after its joint and part, such as "Spine-Torso".
    /// Limbs call MeshPart directly to share a finished mesh.
    /// </summary>
    static void Part(string name, Transform parent, Material material, MeshBuilder mb) => MeshPart(name, parent, material, mb.ToMesh(parent.gameObject.name + "-" + name));

    static void MeshPart(string name, Transform parent, Material material, Mesh mesh)
    {
        var go = GameObject.CreateChild(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
    }

    /// <summary>
    /// Adds to the head's own builder, so hair becomes part of the head mesh and moves with it. The
    /// caps are slightly wider than the skull (0.168 against 0.16) and set back to leave the face
    /// clear.
    /// </summary>
    static void Hair(MeshBuilder hb, FigureStyle s, float hs)
    {
        var c = s.hair;
        switch (s.hairStyle)
        {
            case HairStyle.Short:
                hb.Ellipsoid(new Vector3(0, 0.24f * hs, -0.015f * hs), new Vector3(0.168f, 0.12f, 0.16f) * hs, c, 4, 8);
                break;
            case HairStyle.Spiky:
                hb.Ellipsoid(new Vector3(0, 0.24f * hs, -0.015f * hs), new Vector3(0.165f, 0.11f, 0.16f) * hs, c, 4, 8);
                for (int i = 0; i < 5; i++)
                {
                    // Fans five spikes evenly across the head: i = 0 gives -44 degrees at x =
                    // -0.12, i = 2 stands in the middle and i = 4 gives 44 at x = 0.12, before
                    // head scaling.
                    float a = (i - 2) * 22f;
                    hb.Cylinder(new Vector3((i - 2) * 0.06f * hs, 0.33f * hs, -0.03f * hs), 0.045f * hs, 0.13f * hs, c, 4, 0f, MathUtil.Euler(-20, 0, -a));
                }
                break;
            case HairStyle.Long:
                hb.Ellipsoid(new Vector3(0, 0.24f * hs, -0.02f * hs), new Vector3(0.172f, 0.12f, 0.165f) * hs, c, 4, 8);
                hb.Box(new Vector3(0, 0.08f * hs, -0.1f * hs), new Vector3(0.3f, 0.28f, 0.09f) * hs, c);
                break;
            case HairStyle.Bun:
                hb.Ellipsoid(new Vector3(0, 0.24f * hs, -0.015f * hs), new Vector3(0.168f, 0.12f, 0.16f) * hs, c, 4, 8);
                hb.Sphere(new Vector3(0, 0.36f * hs, -0.07f * hs), 0.075f * hs, c, 4, 6);
                break;
            case HairStyle.Bald:
                break;
        }
    }

    /// <summary>
    /// Scatters seven patches by arithmetic instead of random numbers, so a style gets the same
    /// pattern on each build. The array must hold at least one colour, because its length is used
    /// as a divisor.
    /// </summary>
    static void Spots(MeshBuilder mb, Color[] spots, float w)
    {
        for (int i = 0; i < 7; i++)
        {
            // The fractional part keeps y from 0.08 up to 0.38: i = 1 gives 0.191, and i = 3 wraps
            // from 1.11 to 0.11 and gives 0.113.
            float y = 0.08f + (i * 0.37f % 1f) * 0.3f;
            // The same trick centred on zero, within 0.11 * w to either side: i = 0 gives -0.11 *
            // w and i = 1 about 0.024 * w.
            float x = ((i * 0.61f) % 1f - 0.5f) * 0.22f * w;
            bool front = i % 2 == 0;
            // Even patches go on the chest and odd ones on the back, four and three. Colours
            // repeat in order, so with four colours the fifth patch takes the first again.
            mb.Box(new Vector3(x, y, front ? 0.11f : -0.11f), new Vector3(0.07f, 0.06f, 0.015f), spots[i % spots.Length]);
        }
    }
}
