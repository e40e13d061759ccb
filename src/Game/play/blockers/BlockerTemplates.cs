/*
 * Builds the blockers and the grass from code, with no asset files: the constructor wraps one
 * Build method per kind in a Template, next to templates for the effects. A Build method adds the
 * component, hangs coloured parts under it through Part, wires those parts and the effects into
 * the component's fields and, for blockers, sets the layer last. Meshes and the cloth texture are
 * static and lazy, made at first use and then shared by every instance, so changing one at run
 * time changes them all. Colours and textures set on a renderer stay with that one object.
 */
using System.Numerics;
using CartonCafe.Engine;
using Main.Scripts.Manager;
using Main.Scripts.Utils;

namespace Main.Scripts.Entity;

/// <summary>
/// The object trees of the blockers and the grass, with their look made in code: a kraft box tied with
/// ribbons, a gingham tea towel over a tray, a pastel toaster, a purple mystery box, an ad tile with its
/// badge and a patch of grass, and the bursts they leave behind. Every blocker stands on the blocker
/// layer with a trigger collider around it, the ad tile on the ad layer (its cell takes the taps).
/// Each tree stands on the cell's surface at its origin.
/// </summary>
public sealed class BlockerTemplates
{
    /// <summary>Where the towel's tray rests inside it, the way a landed tray rests on a cell.</summary>
    public static readonly Vector3 TowelTrayOffset = BoardSandbox.TrayLandingOffset;

    /// <param name="trayPrefab">The board's tray, hidden under every towel.</param>
    /// <param name="sound">Where the blockers' sounds go; the game's audio manager when none is given.</param>
    public BlockerTemplates(Template trayPrefab, IBlockerSound? sound = null)
    {
        // Refused here, at construction, because otherwise the missing tray would only show when a
        // towel is built.
        TrayPrefab = trayPrefab ?? throw new ArgumentNullException(nameof(trayPrefab));
        Sound = sound ?? AudioManagerBlockerSound.Instance;
        // The effects are assigned before the blocker templates because the Build methods read
        // these properties, and Sound and TrayPrefab, whenever they run.
        BoxConfetti = BlockerEffects.Burst("Box Burst", BlockerEffects.BoxColors, 0.5f, 40, ring: true);
        RibbonBits = BlockerEffects.Burst("Ribbon Bits", new[] { BlockerPalette.Ribbons[0], BlockerPalette.Ribbons[2], Color.White }, 0.3f, 14);
        TowelConfetti = BlockerEffects.Burst("Towel Burst", BlockerEffects.ClothColors, 0.45f, 30, ring: true);
        TowelWhisk = new Template("Towel Whisk", BlockerEffects.BuildWhisk);
        ToastCrumbs = BlockerEffects.Burst("Toast Crumbs", BlockerEffects.CrumbColors, 0.25f, 12);
        MysteryConfetti = BlockerEffects.Burst("Mystery Burst", BlockerEffects.MysteryColors, 0.5f, 46, ring: true, sparkle: true);
        LeafBurst = BlockerEffects.Burst("Leaf Burst", BlockerPalette.Leaves, 0.35f, 24);
        // Passed as an instance method, so the trees it builds use the sound and effects of this
        // BlockerTemplates and not those of another one.
        Box = new Template("Box Blocker", BuildBox);
        Towel = new Template("Towel Blocker", BuildTowel);
        Toaster = new Template("Toaster Blocker", BuildToaster);
        MysteryBox = new Template("Mystery Box Blocker", BuildMysteryBox);
        AdTile = new Template("Ad Tile Blocker", BuildAdTile);
        Grass = new Template("Grass", BuildGrass);
    }

    /// <summary>The board's tray, hidden under every towel.</summary>
    public Template TrayPrefab { get; }

    /// <summary>
    /// The box, towel and grass builders copy this into their component, so the choice is fixed for
    /// a tree once it is built.
    /// </summary>
    public IBlockerSound Sound { get; }

    public Template Box { get; }
    public Template Towel { get; }
    public Template Toaster { get; }
    public Template MysteryBox { get; }
    public Template AdTile { get; }
    public Template Grass { get; }

    /// <summary>
    /// Blockers hold these effects as templates in a field, not as children, so no burst hangs in a
    /// blocker's own tree.
    /// </summary>
    public Template BoxConfetti { get; }
    public Template RibbonBits { get; }
    public Template TowelConfetti { get; }
    public Template TowelWhisk { get; }
    public Template ToastCrumbs { get; }
    public Template MysteryConfetti { get; }
    public Template LeafBurst { get; }

    /// <summary>The layer of every blocker but the ad tile.</summary>
    public const int BLOCKER_NUMBER_LAYER = 12;

    // ---- box ----

    private static readonly Lazy<Mesh> BoxBody = new(() =>
    {
        // The body spans 0.02 to 0.48 in height and the lid, centred at 0.535, spans 0.46 to 0.61.
        // The 0.02 overlap keeps a gap from opening between them.
        var body = MeshBuilder.RoundedBox(new Vector3(0.94f, 0.46f, 0.64f), 0.05f, 3);
        var lid = MeshBuilder.RoundedBox(new Vector3(1.02f, 0.15f, 0.72f), 0.05f, 3);
        // The seam and stamp are thin plates on the front, which is −z. The body's face is at
        // −0.32 and the seam's outer face at −0.323, so it stands 0.003 proud instead of sharing
        // the plane and flickering.
        var seam = MeshBuilder.Box(new Vector3(0.008f, 0.3f, 0.004f));
        var stamp = MeshBuilder.RoundedBox(new Vector3(0.16f, 0.1f, 0.01f), 0.02f, 2);
        return MeshBuilder.Solid(MeshBuilder.Combine(
            (body, Matrix4x4.CreateTranslation(0f, 0.25f, 0f), BlockerPalette.Kraft),
            (lid, Matrix4x4.CreateTranslation(0f, 0.535f, 0f), BlockerPalette.KraftLid),
            (seam, Matrix4x4.CreateTranslation(-0.3f, 0.25f, -0.321f), BlockerPalette.KraftSeam),
            (stamp, Matrix4x4.CreateTranslation(0.3f, 0.3f, -0.322f), BlockerPalette.KraftDark)));
    });

    /// <summary>The long band, front to back over the top.</summary>
    private static readonly Lazy<Mesh> RibbonLong = new(() => MeshBuilder.Solid(MeshBuilder.Combine(
        (MeshBuilder.Box(new Vector3(0.13f, 0.46f, 0.655f)), Matrix4x4.CreateTranslation(0f, 0.25f, 0f), Color.White),
        (MeshBuilder.RoundedBox(new Vector3(0.13f, 0.16f, 0.735f), 0.03f, 2), Matrix4x4.CreateTranslation(0f, 0.535f, 0f), Color.White))));

    /// <summary>The cross band, side to side over the top.</summary>
    private static readonly Lazy<Mesh> RibbonCross = new(() => MeshBuilder.Solid(MeshBuilder.Combine(
        (MeshBuilder.Box(new Vector3(0.955f, 0.46f, 0.13f)), Matrix4x4.CreateTranslation(0f, 0.25f, 0f), Color.White),
        (MeshBuilder.RoundedBox(new Vector3(1.035f, 0.16f, 0.13f), 0.03f, 2), Matrix4x4.CreateTranslation(0f, 0.536f, 0f), Color.White))));

    /// <summary>A bow: two puffed loops standing up from a knot, and two tails.</summary>
    private static readonly Lazy<Mesh> Bow = new(() =>
    {
        var loop = MeshBuilder.Torus(0.11f, 0.05f, 24, 10);
        var knot = MeshBuilder.Sphere(0.07f, 14, 10);
        var tail = MeshBuilder.RoundedBox(new Vector3(0.09f, 0.025f, 0.24f), 0.012f, 1);
        // Matrices here apply from left to right: flatten, tip, lean, then move. Side is −1 or 1
        // and mirrors both the lean of 0.95 radians (about 54°) and the shift of 0.12, which gives
        // a matching pair from one mesh.
        Matrix4x4 Loop(float side) =>
            Matrix4x4.CreateScale(1f, 1f, 0.6f) * Matrix4x4.CreateRotationX(0.35f) * Matrix4x4.CreateRotationZ(side * 0.95f) *
            Matrix4x4.CreateTranslation(side * 0.12f, 0.69f, 0f);
        // The tails are turned before they are moved, so each swings about its own middle and then
        // goes to the front of the knot. Moving first would swing it round the middle of the box.
        Matrix4x4 Tail(float side) =>
            Matrix4x4.CreateRotationX(0.3f) * Matrix4x4.CreateRotationY(side * 0.45f) *
            Matrix4x4.CreateTranslation(side * 0.07f, 0.625f, -0.12f);
        return MeshBuilder.Solid(MeshBuilder.Combine(
            (loop, Loop(-1f), Color.White),
            (loop, Loop(1f), Color.White),
            (tail, Tail(-1f), BlockerPalette.Ribbons[2].Shade(0.9f)),
            (tail, Tail(1f), BlockerPalette.Ribbons[2].Shade(0.9f)),
            (knot, Matrix4x4.CreateScale(1.1f, 0.9f, 1f) * Matrix4x4.CreateTranslation(0f, 0.66f, 0f), Color.White)));
    });

    /// <summary>
    /// The body and ribbons hang under Visual, while the collider and shadow sit on the root, so
    /// moving or scaling Visual leaves those two where they are.
    /// </summary>
    private void BuildBox(GameObject go)
    {
        var box = go.AddComponent<BoxBlocker>();
        var visual = new GameObject("Visual", go.Transform);
        Part("Box", visual.Transform, BoxBody.Value, Color.White);
        // Ribbons are separate objects, so each can be hidden or removed without rebuilding the
        // box. They are stored by index, which needs a ribbons collection that already has three
        // places; the order is long band, cross band, bow.
        box.ribbons[0] = Part("Ribbon 0", visual.Transform, RibbonLong.Value, BlockerPalette.Ribbons[0]).GameObject;
        // The cross band's lid piece is centred at 0.536 and the long band's at 0.535, both 0.16
        // high, so where they cross this one lies 0.001 higher and the two tops do not share a
        // plane.
        box.ribbons[1] = Part("Ribbon 1", visual.Transform, RibbonCross.Value, BlockerPalette.Ribbons[1].Shade(0.94f)).GameObject;
        box.ribbons[2] = Part("Ribbon 2", visual.Transform, Bow.Value, BlockerPalette.Ribbons[2]).GameObject;
        box.visual = visual.Transform;
        box.effectConfettiPrefab = BoxConfetti;
        box.effectRibbonPrefab = RibbonBits;
        box.sound = Sound;
        AddShadow(go, 0.6f, 0.44f);
        // Centre 0.35 and height 0.7 make the collider reach from the cell's surface to 0.7, with
        // the lid's footprint of 1.02 by 0.72.
        AddCollider(go, new Vector3(0f, 0.35f, 0f), new Vector3(1.02f, 0.7f, 0.72f));
        // Comes after all the parts are attached, because a child added later would keep its own
        // layer.
        go.SetLayerRecursively(BLOCKER_NUMBER_LAYER);
    }

    // ---- towel ----

    private static readonly Lazy<Texture> Gingham = new(() => TextureBuilder.Icon(64, c =>
    {
        c.Clear(BlockerPalette.ClothCream);
        // With 8 checks on 64 pixels a step is 8, and every second one is painted: stripes start
        // at 0, 16, 32 and 48. Keep the number even, so that the last stripe is bare and the
        // pattern repeats without a double stripe at the edge.
        const int checks = 8;
        var step = 64f / checks;
        for (var i = 0; i < checks; i += 2)
        {
            // Stripes are translucent so that crossings come out darker: one layer covers 0.42 of
            // the cream, two cover 1 − 0.58 × 0.58, about 0.66. That gives the three tones of
            // gingham.
            c.FillRoundedRect(new Rect(i * step, 0, step, 64), 0f, BlockerPalette.ClothCheck.WithAlpha(0.42f));
            c.FillRoundedRect(new Rect(0, i * step, 64, step), 0f, BlockerPalette.ClothCheck.WithAlpha(0.42f));
        }
    }, "Gingham"));

    /// <summary>The cloth lying over the tray: the drape, the tray's shape under it and the folded-over third.</summary>
    internal static readonly Lazy<Mesh> ClothMesh = new(() =>
    {
        // The layers overlap in height so that they read as one cloth: the drape spans 0 to 0.2,
        // the tray's shape 0.175 to 0.255 and the fold about 0.24 to 0.3. The fold is tilted
        // slightly and shaded to 0.96 to set it off from the rest.
        var drape = MeshBuilder.RoundedBox(new Vector3(1.14f, 0.2f, 0.78f), 0.08f, 4);
        var tray = MeshBuilder.RoundedBox(new Vector3(0.98f, 0.08f, 0.62f), 0.04f, 3);
        var fold = MeshBuilder.RoundedBox(new Vector3(1.12f, 0.06f, 0.3f), 0.03f, 3);
        return MeshBuilder.Combine(
            (drape, Matrix4x4.CreateTranslation(0f, 0.1f, 0f), Color.White),
            (tray, Matrix4x4.CreateTranslation(0f, 0.215f, 0.02f), Color.White),
            (fold, Matrix4x4.CreateRotationX(-0.06f) * Matrix4x4.CreateTranslation(0f, 0.27f, 0.2f), Color.White.Shade(0.96f)));
    });

    /// <summary>The plain underside of the cloth showing at a turned-back corner.</summary>
    internal static readonly Lazy<Mesh> ClothCorner = new(() =>
    {
        // A cylinder with three sides is a flat triangle. It is squashed before it is turned by
        // 30°, so the squash follows the triangle's own axis and not the cell's.
        var corner = MeshBuilder.Cylinder(0.2f, 0.2f, 0.02f, 3);
        return MeshBuilder.Combine(
            (corner, Matrix4x4.CreateScale(1f, 1f, 0.8f) * Matrix4x4.CreateRotationY(MathF.PI / 6f) *
                Matrix4x4.CreateTranslation(0.36f, 0.25f, -0.22f), BlockerPalette.ClothUnder));
    });

    /// <summary>
    /// Gives the rest of the assembly the same texture object the towels use; the first read draws
    /// it.
    /// </summary>
    internal static Texture GinghamTexture => Gingham.Value;

    private void BuildTowel(GameObject go)
    {
        var towel = go.AddComponent<TowerBlocker>();
        // A real tray from the board's template waits inside the towel from the start, switched
        // off. It is a sibling of the cloth, so the cloth can be hidden or moved without taking
        // the tray along.
        var tray = TrayPrefab.Instantiate(go.Transform);
        tray.Transform.LocalPosition = TowelTrayOffset;
        tray.SetActive(false);
        // The true makes the search include inactive objects, which is needed because the tray has
        // just been switched off.
        towel.tray = tray.GetComponentInChildren<Tray>(true);

        var cloth = new GameObject("Cloth", go.Transform);
        var drape = Part("Drape", cloth.Transform, ClothMesh.Value, Color.White);
        // The texture belongs to the renderer, which is why the plain underside at the corner is a
        // part of its own and not merged into the drape.
        drape.Texture = Gingham.Value;
        Part("Corner", cloth.Transform, ClothCorner.Value, Color.White);
        towel.visual = cloth;
        towel.effectConfettiPrefab = TowelConfetti;
        towel.effectWhiskPrefab = TowelWhisk;
        towel.sound = Sound;
        // The shadow is put on the cloth, not on the root as with the box, so it goes wherever the
        // cloth goes.
        AddShadow(cloth, 0.62f, 0.46f);
        towel.c = AddCollider(go, new Vector3(0f, 0.15f, 0f), new Vector3(1.14f, 0.3f, 0.78f));
        go.SetLayerRecursively(BLOCKER_NUMBER_LAYER);
    }

    // ---- toaster ----

    /// <summary>Height of the bread's middle at rest: its crust shows above the slots.</summary>
    public const float TOAST_REST = 0.5f;

    private static readonly Lazy<Mesh> ToasterBody = new(() =>
    {
        var shell = MeshBuilder.RoundedBox(new Vector3(0.8f, 0.48f, 0.44f), 0.13f, 5);
        var plinth = MeshBuilder.RoundedRectSlab(0.86f, 0.5f, 0.06f, 0.12f, 6);
        var band = MeshBuilder.RoundedBox(new Vector3(0.815f, 0.05f, 0.455f), 0.02f, 2);
        var top = MeshBuilder.RoundedBox(new Vector3(0.62f, 0.03f, 0.3f), 0.015f, 2);
        var slot = MeshBuilder.RoundedBox(new Vector3(0.5f, 0.02f, 0.075f), 0.01f, 1);
        var dial = MeshBuilder.Cylinder(0.055f, 0.05f, 0.03f, 20);
        var pointer = MeshBuilder.Box(new Vector3(0.012f, 0.04f, 0.01f));
        var leverSlot = MeshBuilder.RoundedBox(new Vector3(0.02f, 0.26f, 0.05f), 0.01f, 1);
        // Turns the dial's axis from +y to −z, so that its flat face looks out of the front. It is
        // applied before the translation, which keeps the dial's position in plain toaster
        // coordinates.
        var facing = Matrix4x4.CreateRotationX(-MathF.PI / 2f);
        return MeshBuilder.Solid(MeshBuilder.Combine(
            (plinth, Matrix4x4.Identity, BlockerPalette.ChromeDark),
            (shell, Matrix4x4.CreateTranslation(0f, 0.3f, 0f), BlockerPalette.ToasterPastel),
            (band, Matrix4x4.CreateTranslation(0f, 0.17f, 0f), BlockerPalette.Chrome),
            (top, Matrix4x4.CreateTranslation(0f, 0.535f, 0f), BlockerPalette.Chrome),
            (slot, Matrix4x4.CreateTranslation(0f, 0.548f, -0.07f), BlockerPalette.Slot),
            (slot, Matrix4x4.CreateTranslation(0f, 0.548f, 0.07f), BlockerPalette.Slot),
            (dial, facing * Matrix4x4.CreateTranslation(-0.24f, 0.33f, -0.215f), BlockerPalette.Chrome),
            (pointer, Matrix4x4.CreateTranslation(-0.24f, 0.345f, -0.247f), BlockerPalette.Slot),
            (leverSlot, Matrix4x4.CreateTranslation(0.402f, 0.34f, 0f), BlockerPalette.Slot)));
    });

    /// <summary>
    /// Smaller than a slot on both sides (0.46 by 0.05 against 0.5 by 0.075), so a dark rim stays
    /// visible round the glow.
    /// </summary>
    private static readonly Lazy<Mesh> Glow = new(() => MeshBuilder.Solid(MeshBuilder.RoundedBox(new Vector3(0.46f, 0.02f, 0.05f), 0.01f, 1)));
    /// <summary>
    /// The slice is centred on its origin, so the part's y is the height of the bread's middle. At
    /// TOAST_REST, 0.5, the slice spans 0.35 to 0.65 and the slots end at 0.558, so about 0.09 of
    /// it shows, plus the crust above.
    /// </summary>
    private static readonly Lazy<Mesh> Toast = new(() =>
    {
        var slice = MeshBuilder.RoundedBox(new Vector3(0.4f, 0.3f, 0.05f), 0.05f, 3);
        var crust = MeshBuilder.RoundedBox(new Vector3(0.42f, 0.06f, 0.055f), 0.025f, 2);
        return MeshBuilder.Solid(MeshBuilder.Combine(
            (slice, Matrix4x4.Identity, Color.White),
            (crust, Matrix4x4.CreateScale(1f, 1f, 1f) * Matrix4x4.CreateTranslation(0f, 0.14f, 0f), Color.FromHex("#E6C48A"))));
    });
    /// <summary>
    /// The origin is at the inner end, not in the middle: the knob runs from x = 0 to 0.07 and the
    /// stem reaches back to −0.02. Placed at x = 0.41, the knob sticks out of the toaster's side
    /// while the stem goes into it.
    /// </summary>
    private static readonly Lazy<Mesh> LeverKnob = new(() => MeshBuilder.Solid(MeshBuilder.Combine(
        (MeshBuilder.RoundedBox(new Vector3(0.07f, 0.045f, 0.09f), 0.02f, 2), Matrix4x4.CreateTranslation(0.035f, 0f, 0f), BlockerPalette.Chrome),
        (MeshBuilder.Box(new Vector3(0.03f, 0.02f, 0.03f)), Matrix4x4.CreateTranslation(-0.005f, 0f, 0f), BlockerPalette.ChromeDark))));

    private void BuildToaster(GameObject go)
    {
        var toaster = go.AddComponent<ToasterBlocker>();
        var body = new GameObject("Body", go.Transform);
        Part("Shell", body.Transform, ToasterBody.Value, Color.White);
        // Glows, toasts and the two slots in ToasterBody share z = −0.07 and 0.07; move one pair
        // and the others must follow. The glow's top is at 0.562, just above the slot's 0.558, so
        // it is not buried.
        var glows = new[]
        {
            Part("Glow 0", body.Transform, Glow.Value, ToasterAnimator.GlowOff, new Vector3(0f, 0.552f, -0.07f)),
            Part("Glow 1", body.Transform, Glow.Value, ToasterAnimator.GlowOff, new Vector3(0f, 0.552f, 0.07f)),
        };
        // Unlit keeps the scene's light from shading the glows, so they show the plain colour they
        // are given.
        foreach (var g in glows) g.Unlit = true;
        var toasts = new[]
        {
            Part("Toast 0", body.Transform, Toast.Value, ToasterAnimator.BreadColor, new Vector3(0f, TOAST_REST, -0.07f)),
            Part("Toast 1", body.Transform, Toast.Value, ToasterAnimator.BreadColor, new Vector3(0f, TOAST_REST, 0.07f)),
        };
        // Height 0.45 is near the top of the lever's slot, which runs from 0.21 to 0.47, so the
        // free travel is downwards.
        var lever = Part("Lever", body.Transform, LeverKnob.Value, Color.White, new Vector3(0.41f, 0.45f, 0f));

        var animator = go.AddComponent<ToasterAnimator>();
        animator.body = body.Transform;
        animator.lever = lever.Transform;
        animator.toasts = toasts.Select(t => t.Transform).ToArray();
        animator.toastFaces = toasts;
        animator.glows = glows;
        // Must follow the assignments above and the placing of the parts, since the rest pose is
        // taken from them as they stand now.
        animator.CaptureRest();
        toaster.SetAnimator(animator);
        toaster.effectConfettiPrefab = ToastCrumbs;
        AddShadow(go, 0.5f, 0.32f);
        AddCollider(go, new Vector3(0f, 0.3f, 0f), new Vector3(0.86f, 0.6f, 0.5f));
        go.SetLayerRecursively(BLOCKER_NUMBER_LAYER);
    }

    // ---- mystery box ----

    private static readonly Lazy<Mesh> MysteryBody = new(() =>
    {
        // Same heights as the kraft box: body up to 0.48, lid from 0.46 to 0.61. The gold trim is
        // 0.01 wider and deeper than the body, so it shows as a band on every side.
        var body = MeshBuilder.RoundedBox(new Vector3(0.78f, 0.46f, 0.6f), 0.06f, 3);
        var lid = MeshBuilder.RoundedBox(new Vector3(0.86f, 0.15f, 0.68f), 0.05f, 3);
        var trim = MeshBuilder.RoundedBox(new Vector3(0.79f, 0.04f, 0.61f), 0.02f, 2);
        // One mark mesh serves three faces. The front copy sits at z = −0.305, just outside the
        // body's −0.3; a quarter turn about y points the second to +x at 0.395, outside 0.39;
        // LieFlat lays the third at 0.62, over the lid's top at 0.61.
        var mark = BlockerMeshes.QuestionMark();
        return MeshBuilder.Solid(MeshBuilder.Combine(
            (body, Matrix4x4.CreateTranslation(0f, 0.25f, 0f), BlockerPalette.Mystery),
            (trim, Matrix4x4.CreateTranslation(0f, 0.06f, 0f), BlockerPalette.Gold),
            (lid, Matrix4x4.CreateTranslation(0f, 0.535f, 0f), BlockerPalette.MysteryLid),
            (mark, Matrix4x4.CreateScale(1.05f) * Matrix4x4.CreateTranslation(0f, 0.28f, -0.305f), BlockerPalette.Gold),
            (mark, Matrix4x4.CreateScale(0.8f) * Matrix4x4.CreateRotationY(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(0.395f, 0.26f, 0f), BlockerPalette.Gold),
            (mark, Matrix4x4.CreateScale(0.95f) * BlockerMeshes.LieFlat * Matrix4x4.CreateTranslation(0f, 0.62f, 0.01f), BlockerPalette.Gold)));
    });

    private void BuildMysteryBox(GameObject go)
    {
        var box = go.AddComponent<MysteryBoxBlocker>();
        var visual = new GameObject("Visual", go.Transform);
        Part("Box", visual.Transform, MysteryBody.Value, Color.White);
        // A child of Visual, so the sparkles rock along with the box.
        var sparkles = new GameObject("Sparkles", visual.Transform);
        sparkles.Transform.LocalPosition = new Vector3(0f, 0.45f, 0f);
        var emitter = ParticlePresets.Sparkles(sparkles.AddComponent<ParticleEmitter>(), BlockerPalette.Gold, 0.6f);
        // Set after the preset has configured the emitter, so that these two values are the ones
        // that stand.
        emitter.EmissionRate = 3f;
        emitter.MaxParticles = 12;
        // A slow rock from side to side, as if something inside were moving.
        visual.Transform.LocalRotation = MathX.Euler(0f, 0f, -3f);
        // Runs from the −3° set above to +3° in 0.9 seconds and back again without end (−1), so a
        // full swing takes 1.8 seconds. Starting at 0° instead would make the box lean to one side
        // only.
        visual.Transform.TweenLocalRotate(new Vector3(0f, 0f, 3f), 0.9f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        box.effectConfettiPrefab = MysteryConfetti;
        AddShadow(go, 0.5f, 0.4f);
        AddCollider(go, new Vector3(0f, 0.32f, 0f), new Vector3(0.86f, 0.64f, 0.68f));
        go.SetLayerRecursively(BLOCKER_NUMBER_LAYER);
    }

    // ---- ad tile ----

    private static readonly Lazy<Mesh> AdTileMesh = new(() => MeshBuilder.Solid(MeshBuilder.Combine(
        (MeshBuilder.RoundedRectSlab(1.12f, 0.76f, 0.04f, 0.12f, 6), Matrix4x4.CreateTranslation(0f, -0.05f, 0f), BlockerPalette.AdTile),
        (MeshBuilder.RoundedRectSlab(1.0f, 0.64f, 0.02f, 0.09f, 6), Matrix4x4.CreateTranslation(0f, -0.015f, 0f), BlockerPalette.AdTileInner))));

    private static readonly Lazy<Mesh> AdBadgeMesh = new(() =>
    {
        // The edge is larger than the face and set 0.018 nearer the front. Its front side ends at
        // z = −0.192 against the face's −0.159, so a strip of 0.033 shows there like the badge's
        // thickness, and nearly nothing shows at the back.
        var edge = MeshBuilder.RoundedRectSlab(0.56f, 0.36f, 0.06f, 0.14f, 8);
        var face = MeshBuilder.RoundedRectSlab(0.54f, 0.33f, 0.05f, 0.13f, 8);
        // Three sides make the play triangle; the stretch of 1.15 along z comes before the move so
        // that it does not shift the triangle's place.
        var play = MeshBuilder.Cylinder(0.085f, 0.085f, 0.02f, 3);
        var letters = BlockerMeshes.AdLetters();
        return MeshBuilder.Combine(
            (edge, Matrix4x4.CreateTranslation(0f, 0.005f, -0.012f), BlockerPalette.AdBadgeEdge),
            (face, Matrix4x4.CreateTranslation(0f, 0.02f, 0.006f), BlockerPalette.AdBadge),
            (play, Matrix4x4.CreateScale(1f, 1f, 1.15f) * Matrix4x4.CreateTranslation(-0.12f, 0.07f, 0.006f), Color.White),
            (letters, BlockerMeshes.LieFlat * Matrix4x4.CreateTranslation(0.12f, 0.08f, 0.006f), Color.White));
    });

    private void BuildAdTile(GameObject go)
    {
        var tile = go.AddComponent<AdBlocker>();
        // The tile lies turned 90° about x, like a canvas laid on the table; its badge turns back upright.
        var canvas = new GameObject("Badge Canvas", go.Transform);
        // Cancels the 90° that BlockerSpawner gives the root: 90 − 90 = 0. The meshes below are
        // modelled lying flat with y up, so without this they would stand on edge.
        canvas.Transform.LocalRotation = MathX.Euler(-90f, 0f, 0f);
        Part("Tile", canvas.Transform, AdTileMesh.Value, Color.White);
        var badge = Part("Badge", canvas.Transform, AdBadgeMesh.Value, Color.White);
        // The badge alone pulses, between its normal size and 1.07, and the tile under it keeps
        // still.
        badge.Transform.TweenScale(1.07f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        tile.canvasTransform = canvas.Transform;
        go.SetLayerRecursively(GameConstant.AD_NUMBER_LAYER);
    }

    // ---- grass ----

    /// <summary>The leaves shake inside this scale, so a shake of strength 1 moves them a few centimetres.</summary>
    public const float LEAF_SPACE = 0.06f;

    /// <summary>The grass object stands this far above the cell's surface.</summary>
    public const float GRASS_HEIGHT = 0.1f;

    /// <summary>A turf with a darker rim, a little wider than the tile so that its edge shows round a tray standing on it.</summary>
    private static readonly Lazy<Mesh> TurfMesh = new(() => MeshBuilder.Solid(MeshBuilder.Combine(
        (MeshBuilder.RoundedRectSlab(1.21f, 0.81f, 0.02f, 0.16f, 6), Matrix4x4.Identity, BlockerPalette.TurfEdge),
        (MeshBuilder.RoundedRectSlab(1.13f, 0.73f, 0.012f, 0.13f, 6), Matrix4x4.CreateTranslation(0f, 0.02f, 0f), BlockerPalette.Turf))));

    /// <summary>Tufts around the cell's rim, where they show past a tray, and a few inside.</summary>
    private static readonly (float x, float z, float size, float turn)[] Tufts =
    {
        (-0.5f, -0.3f, 1.05f, 0.2f), (0.5f, -0.3f, 1f, 1.3f), (-0.5f, 0.3f, 0.95f, 2.2f), (0.5f, 0.3f, 1.05f, 0.7f),
        (0f, -0.34f, 0.85f, 2.9f), (0f, 0.34f, 0.8f, 1.7f), (-0.53f, 0f, 0.9f, 0.4f), (0.53f, 0f, 0.9f, 2.5f),
        (-0.25f, -0.33f, 0.75f, 1.1f), (0.26f, 0.32f, 0.75f, 0.1f), (0.27f, -0.34f, 0.8f, 2.6f), (-0.27f, 0.33f, 0.8f, 0.5f),
        (-0.53f, -0.15f, 0.7f, 1.9f), (0.53f, 0.16f, 0.7f, 0.3f), (-0.2f, 0.08f, 0.7f, 2.0f), (0.22f, -0.06f, 0.7f, 0.9f),
        (0.02f, 0.16f, 0.6f, 1.4f), (-0.05f, -0.14f, 0.6f, 2.4f),
    };

    /// <summary>
    /// Three tuft variants of eight blades each, all computed from the indices with no random
    /// numbers, so the grass looks the same in every run.
    /// </summary>
    private static readonly Lazy<Mesh[]> TuftMeshes = new(() =>
    {
        var blade = MeshBuilder.Cylinder(0.045f, 0f, 0.26f, 4);
        var meshes = new Mesh[3];
        for (var v = 0; v < meshes.Length; v++)
        {
            var parts = new List<(Mesh, Matrix4x4, Color)>();
            const int blades = 8;
            for (var i = 0; i < blades; i++)
            {
                // Spreads the blades evenly round the circle, and v turns the whole ring: blade 2
                // of variant 1 stands at 2.37 / 8 of a turn, about 107°.
                var around = (i + 0.37f * v) / blades * MathF.Tau;
                // The remainders make neighbours differ. Lean is 0.28, 0.4 or 0.52 radians, and
                // height is 0.75 to 0.93 in steps of 0.06; blade 2 of variant 1 gets 0.28 and, as
                // 15 % 4 = 3, 0.93.
                var lean = 0.28f + 0.12f * ((i + v) % 3);
                var height = 0.75f + 0.18f * ((i * 7 + v) % 4) / 3f;
                // The blade is flattened and leaned while still at the origin, then turned to its
                // direction, then pushed 0.02 out, so its foot stays in the tuft.
                var m = Matrix4x4.CreateScale(1f, height, 0.32f) * Matrix4x4.CreateRotationX(lean) *
                        Matrix4x4.CreateRotationY(around) * Matrix4x4.CreateTranslation(0.02f * MathF.Cos(around), 0f, 0.02f * MathF.Sin(around));
                parts.Add((blade, m, BlockerPalette.Leaves[(i + v) % BlockerPalette.Leaves.Length]));
            }
            meshes[v] = MeshBuilder.Combine(parts.ToArray());
        }
        return meshes;
    });

    private void BuildGrass(GameObject go)
    {
        var grass = go.AddComponent<Grass>();
        // The grass stands above the cell's origin; its turf lies on the cell's tile (centred a little nearer, its top
        // a tile's height up), the leaves rooted in the turf.
        var onTile = BoardLook.TileCentre with { Y = BoardLook.TileHeight - GRASS_HEIGHT };
        // Raised 0.002 above the tile's top so that the two surfaces do not fight for the same
        // pixels.
        Part("Turf", go.Transform, TurfMesh.Value, Color.White, onTile + new Vector3(0f, 0.002f, 0f));
        var space = new GameObject("Leaves", go.Transform);
        space.Transform.LocalPosition = onTile + new Vector3(0f, 0.02f, 0f);
        // The parent shrinks by 0.06 and each tuft's position and size are divided by 0.06, so the
        // look is unchanged: x = −0.5 becomes −8.33 and ends at −0.5 again. Only offsets added
        // later in this space come out small, 1 unit being 0.06.
        space.Transform.LocalScale = new Vector3(LEAF_SPACE);
        var leaves = new Transform[Tufts.Length];
        for (var i = 0; i < Tufts.Length; i++)
        {
            var (x, z, size, turn) = Tufts[i];
            // The 3 has to match the number of variants in TuftMeshes.
            var tuft = Part("Tuft " + i, space.Transform, TuftMeshes.Value[i % 3], Color.White, new Vector3(x, 0f, z) / LEAF_SPACE);
            tuft.Transform.LocalScale = new Vector3(size / LEAF_SPACE);
            // Tufts stores its turns in radians, while Euler takes degrees.
            tuft.Transform.LocalRotation = MathX.Euler(0f, turn * MathX.Rad2Deg, 0f);
            leaves[i] = tuft.Transform;
        }
        grass.shakeLeaves = leaves;
        grass.leaves = space.Transform;
        // Called once the leaves are placed and assigned, as the rest pose comes from them.
        grass.CaptureRest();
        grass.effectLeavesPrefab = LeafBurst;
        grass.sound = Sound;
    }

    // ---- helpers ----

    private static MeshRenderer Part(string name, Transform parent, Mesh mesh, Color color, Vector3? localPosition = null)
    {
        // Puts the part under its parent, at the parent's origin when no position is given. The
        // renderer is returned, not the object, so callers can go on to set a texture, the unlit
        // flag or a tween.
        var go = new GameObject(name, parent);
        if (localPosition is { } p) go.Transform.LocalPosition = p;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = color;
        return r;
    }

    private static void AddShadow(GameObject go, float radiusX, float radiusZ)
    {
        var s = go.AddComponent<BlobShadow>();
        s.RadiusX = radiusX;
        s.RadiusZ = radiusZ;
        s.Opacity = 0.55f;
        // A copy of the world height at this moment; raising or lowering the object later does not
        // change it.
        s.PlaneHeight = go.Transform.Position.Y;
    }

    /// <summary>
    /// Centre and size are in the object's own space. As a trigger the collider can be detected
    /// without pushing anything away.
    /// </summary>
    private static BoxCollider AddCollider(GameObject go, Vector3 centre, Vector3 size)
    {
        var c = go.AddComponent<BoxCollider>();
        c.Center = centre;
        c.Size = size;
        c.IsTrigger = true;
        return c;
    }
}
