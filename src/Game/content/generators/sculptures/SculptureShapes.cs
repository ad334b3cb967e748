/*
 * Turns a sculpture's id into a tree of signed-distance nodes: Build picks a figure method through
 * Figure and cuts the result at y = 0. A figure method makes primitives, paints them, then joins
 * them, softly where flesh or cloth should flow and with a plain union where an edge must stay
 * crisp; several finish in Base, which adds a plinth. The only shared state is read-only colours,
 * which matters because SculptureLibrary builds figures on several threads at once. Each finished
 * figure must fit that class's scan box, x and z from -5 to 5 and y from -1 to 8, or its mesh is
 * cut short.
 */
namespace Chiselwork.Game.Content;

/// <summary>
/// The sculptures as signed-distance shapes. Each stands on y = 0, is centred on x, faces -z (the
/// player) and is 4 to 6 units tall; painted parts give the vertex colours.
/// </summary>
public static class SculptureShapes
{
    /// <summary>
    /// These three colours are shared by several figures, so a change here repaints them all: this
    /// one, for example, colours pupils, the snowman's hat and the whale's smile.
    /// </summary>
    private static readonly Color INK = new(0.13f, 0.12f, 0.14f);
    private static readonly Color WHITE = new(0.96f, 0.95f, 0.92f);
    private static readonly Color PINK = new(0.96f, 0.62f, 0.66f);

    /// <summary>The shape of a sculpture, cut flat at y = 0 so that it stands on its podium.</summary>
    public static SdfNode Build(SculptureId id) => Figure(id).Intersect(Sdf.Above(0f));

    /// <summary>
    /// A new SculptureId needs an arm here. Without one the throw comes on the shape's first use,
    /// and the Lazy in SculptureLibrary keeps that exception for later calls.
    /// </summary>
    private static SdfNode Figure(SculptureId id) => id switch
    {
        SculptureId.Duck => Duck(),
        SculptureId.Cat => Cat(),
        SculptureId.Heart => Heart(),
        SculptureId.Snowman => Snowman(),
        SculptureId.Mushroom => Mushroom(),
        SculptureId.Whale => Whale(),
        SculptureId.Rabbit => Rabbit(),
        SculptureId.Rocket => Rocket(),
        SculptureId.Teapot => Teapot(),
        SculptureId.CrownedHead => CrownedHead(),
        SculptureId.Elephant => Elephant(),
        SculptureId.Tree => Tree(),
        _ => throw new ArgumentOutOfRangeException(nameof(id), id, "No shape for this sculpture"),
    };

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>A pair of eyes: dark pupils with a small white glint, mirrored across x.</summary>
    private static SdfNode Eyes(float x, float y, float z, float r) =>
        Sdf.Union(Sdf.Sphere(V(x, y, z), r).Paint(INK), Sdf.Sphere(V(x - r * 0.3f, y + r * 0.35f, z - r * 0.75f), r * 0.32f).Paint(WHITE)).MirrorX();

    /// <summary>
    /// Coordinates are those before Base and Scale: -z is the front, so the beak lies at z = -1.6
    /// and the tail at z = 1.4.
    /// </summary>
    private static SdfNode Duck()
    {
        var yellow = new Color(1f, 0.83f, 0.22f);
        var orange = new Color(0.98f, 0.5f, 0.13f);
        var body = Sdf.SmoothUnion(0.5f,
            Sdf.Ellipsoid(V(0f, 1.35f, 0.15f), 1.75f, 1.25f, 1.5f),
            Sdf.Ellipsoid(V(0f, 2.05f, 1.4f), 0.7f, 0.75f, 0.5f).Rotate(-35f, 0f, 0f)).Paint(yellow);
        // One wing is written on the +x side and MirrorX supplies the other, the pattern for every
        // mirrored part in this class.
        var wings = Sdf.Ellipsoid(V(1.55f, 1.55f, 0.3f), 0.35f, 0.75f, 1.0f).Rotate(-10f, 0f, 0f).MirrorX().Paint(new Color(0.99f, 0.76f, 0.18f));
        var head = Sdf.Sphere(V(0f, 3.35f, -0.55f), 1.05f).Paint(yellow);
        var beak = Sdf.SmoothUnion(0.1f,
            Sdf.Ellipsoid(V(0f, 3.15f, -1.6f), 0.6f, 0.18f, 0.48f),
            Sdf.Ellipsoid(V(0f, 2.93f, -1.52f), 0.48f, 0.14f, 0.4f)).Paint(orange);
        // The eyes come last with a plain union so that they keep a sharp rim. Here r = 0.16: the
        // glint's centre is about 0.88r from the pupil's and its radius is 0.32r, so it pokes out
        // by about 0.2r, or 0.03.
        var shape = body.SmoothUnion(wings, 0.15f).SmoothUnion(head, 0.45f).SmoothUnion(beak, 0.12f)
            .Union(Eyes(0.45f, 3.65f, -1.42f, 0.16f));
        // Scaling after Base shrinks the plinth too, from radius 1.9 to 1.71. The head's top goes
        // from 3.35 + 1.05 = 4.4 to 4.6 on the plinth, then to 4.14.
        return Base(shape, 1.9f, new Color(0.35f, 0.62f, 0.92f)).Scale(0.9f);
    }

    private static SdfNode Cat()
    {
        var fur = new Color(0.97f, 0.64f, 0.32f);
        var cream = new Color(1f, 0.9f, 0.76f);
        var body = Sdf.Ellipsoid(V(0f, 1.45f, 0.25f), 1.2f, 1.45f, 1.05f).Paint(fur);
        var chest = Sdf.Ellipsoid(V(0f, 1.55f, -0.45f), 0.75f, 1.0f, 0.55f).Paint(cream);
        var head = Sdf.Ellipsoid(V(0f, 3.35f, -0.15f), 1.0f, 0.88f, 0.9f).Paint(fur);
        var muzzle = Sdf.Ellipsoid(V(0f, 3.1f, -0.88f), 0.42f, 0.3f, 0.3f).Paint(cream);
        var nose = Sdf.Ellipsoid(V(0f, 3.3f, -1.12f), 0.12f, 0.08f, 0.08f).Paint(PINK);
        // Tilted while still at the origin and moved afterwards, so the tilt doesn't swing the ear
        // away from the head. It gets its paint only where it is joined below.
        var ear = Sdf.Cone(0.34f, 0.04f, 0.72f).Rotate(0f, 0f, -22f).Move(0.58f, 3.85f, -0.1f).MirrorX();
        // Set 0.16 nearer the player than the ear: at its widest it reaches z = -0.26 - 0.2 =
        // -0.46 against the ear's -0.44, so the pink shows on the front only.
        var innerEar = Sdf.Cone(0.2f, 0.02f, 0.5f).Rotate(0f, 0f, -22f).Move(0.6f, 3.95f, -0.26f).MirrorX().Paint(PINK);
        var paws = Sdf.Capsule(V(0.45f, 0.25f, -0.85f), V(0.42f, 1.3f, -0.55f), 0.28f).MirrorX().Paint(cream);
        // The two capsules share an end point and the radius 0.22 there, so the tail bends round
        // the cat's side without a step.
        var tail = Sdf.SmoothUnion(0.1f,
            Sdf.Capsule(V(0.7f, 0.28f, 0.95f), V(1.45f, 0.3f, 0.1f), 0.22f),
            Sdf.Capsule(V(1.45f, 0.3f, 0.1f), V(1.25f, 0.32f, -0.75f), 0.22f, 0.2f)).Paint(fur);
        // The dark pupils must reach past the green eyes to be seen: -0.93 - 0.07 = -1.00 against
        // -0.86 - 0.13 = -0.99. Moving one means moving the other.
        var shape = body.SmoothUnion(chest, 0.3f).SmoothUnion(paws, 0.15f).SmoothUnion(tail, 0.15f)
            .SmoothUnion(head, 0.35f).SmoothUnion(ear.Paint(fur), 0.1f).Union(innerEar)
            .SmoothUnion(muzzle, 0.12f).Union(nose).Union(Eyes(0.38f, 3.52f, -0.86f, 0.13f).Paint(new Color(0.2f, 0.55f, 0.25f)))
            .Union(Sdf.Sphere(V(0.38f, 3.52f, -0.93f), 0.07f).MirrorX().Paint(INK));
        return Base(shape, 1.6f, new Color(0.55f, 0.4f, 0.75f));
    }

    private static SdfNode Heart()
    {
        var red = new Color(0.93f, 0.2f, 0.3f);
        // A capsule that widens from 0.3 at the tip to 1.2 at the top; its mirror image shares the
        // tip at x = 0, and the pair makes the heart's outline.
        var lobe = Sdf.Capsule(V(0f, 0.75f, 0f), V(1.15f, 3.25f, 0f), 0.3f, 1.2f).MirrorX();
        // Rounded where the lobes meet the flattened faces: a sharp crease there shows as stair-stepped bands.
        var heart = lobe.SmoothIntersect(Sdf.Ellipsoid(V(0f, 2.6f, 0f), 4f, 4f, 0.85f), 0.45f).Round(0.15f).Paint(red);
        // A ring stood upright against the front face. The box spans y from 3.4 - 0.9 = 2.5 to
        // 4.3, so only the ring's upper arc is left.
        var ribbon = Sdf.Torus(1.1f, 0.1f).Rotate(90f, 0f, 0f).Move(0f, 2.6f, -0.55f).Intersect(Sdf.Box(3f, 0.9f, 1f).Move(0f, 3.4f, 0f)).Paint(new Color(1f, 0.72f, 0.78f));
        var stand = Sdf.Cone(0.9f, 0.35f, 0.9f).Paint(new Color(0.95f, 0.85f, 0.6f));
        // The ribbon is joined before the move so that it stays on the heart's face. The move
        // lifts the tip of the lobes from 0.75 - 0.3 = 0.45 to 1.0, before rounding, where the
        // stand meets it; this figure has no plinth.
        return stand.SmoothUnion(heart.Union(ribbon).Move(0f, 0.55f, 0f), 0.25f);
    }

    private static SdfNode Snowman()
    {
        var snow = new Color(0.97f, 0.98f, 1f);
        // The lowest ball reaches 1.25 - 1.35 = -0.1, so the cut in Build leaves it a flat foot of
        // radius about 0.51 to stand on.
        var bodies = Sdf.SmoothUnion(0.3f,
            Sdf.Sphere(V(0f, 1.25f, 0f), 1.35f),
            Sdf.Sphere(V(0f, 3.05f, 0f), 0.98f),
            Sdf.Sphere(V(0f, 4.35f, 0f), 0.7f)).Paint(snow);
        // Brim and crown overlap, which keeps the hat in one piece: the brim ends at 4.93 + 0.05 =
        // 4.98 and the crown starts at 5.33 - 0.38 = 4.95.
        var hat = Sdf.Union(
            Sdf.Cylinder(0.72f, 0.05f).Move(0f, 4.93f, 0f),
            Sdf.Cylinder(0.45f, 0.38f).Move(0f, 5.33f, 0f)).Round(0.03f).Paint(INK);
        var hatBand = Sdf.Cylinder(0.48f, 0.08f).Move(0f, 5.08f, 0f).Paint(new Color(0.85f, 0.15f, 0.2f));
        var nose = Sdf.Cone(0.13f, 0.02f, 0.7f).Rotate(-90f, 0f, 0f).Move(0f, 4.3f, -0.6f).Paint(new Color(1f, 0.5f, 0.1f));
        var eyes = Sdf.Sphere(V(0.24f, 4.55f, -0.6f), 0.08f).MirrorX().Paint(INK);
        // Each button is centred on a ball's surface, so about half of it shows. For the first,
        // 0.3 above the middle ball's centre, z = -sqrt(0.98² - 0.3²) = -0.93; work z out again if
        // a ball changes.
        var buttons = Sdf.Union(
            Sdf.Sphere(V(0f, 3.35f, -0.93f), 0.1f), Sdf.Sphere(V(0f, 2.95f, -0.98f), 0.1f),
            Sdf.Sphere(V(0f, 1.6f, -1.3f), 0.11f)).Paint(INK);
        var scarf = Sdf.SmoothUnion(0.05f,
            Sdf.Torus(0.68f, 0.17f).Move(0f, 3.82f, 0f),
            Sdf.Capsule(V(0.35f, 3.75f, -0.6f), V(0.5f, 3.1f, -0.92f), 0.14f)).Paint(new Color(0.85f, 0.15f, 0.2f));
        var arms = Sdf.Capsule(V(0.85f, 3.2f, 0f), V(1.75f, 3.8f, 0.1f), 0.06f).MirrorX().Paint(new Color(0.45f, 0.3f, 0.18f));
        // Only the balls of snow blend into each other; plain unions keep the clothes and face
        // crisp against them.
        return Sdf.Union(bodies, hat, hatBand, nose, eyes, buttons, scarf, arms);
    }

    private static SdfNode Mushroom()
    {
        var stemColour = new Color(0.98f, 0.93f, 0.8f);
        var capColour = new Color(0.9f, 0.17f, 0.17f);
        var stem = Sdf.Cone(0.85f, 0.55f, 2.6f).Round(0.12f).Paint(stemColour);
        // Subtracting a lower, smaller ellipsoid hollows the underside; on the axis the cap is
        // left 4.05 - 2.95 = 1.1 thick.
        var cap = Sdf.Ellipsoid(V(0f, 2.5f, 0f), 2.1f, 1.55f, 1.55f).Subtract(Sdf.Ellipsoid(V(0f, 1.95f, 0f), 1.9f, 1.0f, 1.35f)).Paint(capColour);
        var spots = new List<SdfNode>();
        for (int i = 0; i < 11; i++)
        {
            float theta = i * 2.39996f; // golden angle spreads the spots evenly
            // Angle down from the cap's top in radians, kept between 0.3 and 1.15: spots miss the
            // very top and stay above y = 3.1, clear of the rim. For i = 1 it is 0.3 + 0.85 *
            // 0.618 = 0.83.
            float lat = 0.3f + 0.85f * ((i * 0.618034f) % 1f);
            // The point on the cap's ellipsoid at those two angles. The centre height 2.5 and the
            // radii 2.1 and 1.55 repeat the cap's own and must change with them.
            var onCap = V(2.1f * MathF.Sin(lat) * MathF.Cos(theta), 2.5f + 1.55f * MathF.Cos(lat), 1.55f * MathF.Sin(lat) * MathF.Sin(theta));
            // The radius cycles through 0.30, 0.38 and 0.46.
            spots.Add(Sdf.Sphere(onCap, 0.3f + 0.08f * (i % 3)));
        }
        // Clips the spheres to an ellipsoid 0.08 larger than the cap in each radius, so they show
        // as low raised patches and not as balls.
        var spotShapes = Sdf.Union(spots.ToArray()).Intersect(Sdf.Ellipsoid(V(0f, 2.5f, 0f), 2.18f, 1.63f, 1.63f)).Paint(WHITE);
        // The box starts at 4.2 - 2 = 2.2 and trims the cap's lower edge level. Rounding comes
        // after the cut so that it softens the new edge.
        var capWithSpots = cap.Union(spotShapes).Intersect(Sdf.Box(3f, 2f, 3f).Move(0f, 4.2f, 0f)).Round(0.04f);
        var grass = Sdf.Ellipsoid(V(0f, 0.05f, 0f), 1.6f, 0.35f, 1.2f).Paint(new Color(0.4f, 0.72f, 0.3f));
        return grass.SmoothUnion(stem, 0.25f).SmoothUnion(capWithSpots, 0.08f).Union(Eyes(0.3f, 1.55f, -0.78f, 0.1f));
    }

    private static SdfNode Whale()
    {
        var blue = new Color(0.3f, 0.55f, 0.9f);
        var belly = new Color(0.82f, 0.9f, 0.98f);
        // The whale is seen from its side: its head points to -x and its tail to +x, so only one
        // eye and one flipper are modelled, on the player's side.
        var body = Sdf.SmoothUnion(0.6f,
            Sdf.Ellipsoid(V(-0.45f, 2.25f, 0f), 1.85f, 1.35f, 1.25f),
            Sdf.Capsule(V(0.6f, 2.05f, 0f), V(1.85f, 2.45f, 0f), 0.8f, 0.32f)).Paint(blue);
        var bellyPatch = Sdf.Ellipsoid(V(-0.7f, 1.7f, -0.35f), 1.45f, 0.75f, 0.95f).Paint(belly);
        var tail = Sdf.SmoothUnion(0.15f,
            Sdf.Capsule(V(1.85f, 2.45f, 0f), V(2.3f, 3.4f, 0f), 0.3f, 0.2f),
            Sdf.Ellipsoid(0.85f, 0.15f, 0.5f).Rotate(0f, 0f, 12f).Move(2.35f, 3.55f, 0f)).Paint(blue);
        var flipper = Sdf.Ellipsoid(V(-0.3f, 1.55f, -1.15f), 0.55f, 0.14f, 0.35f).Rotate(0f, 30f, -25f).Paint(blue);
        var spout = Sdf.SmoothUnion(0.15f,
            Sdf.Capsule(V(-0.9f, 3.4f, 0f), V(-0.9f, 4.2f, 0f), 0.1f, 0.16f),
            Sdf.Sphere(V(-1.2f, 4.4f, 0f), 0.26f), Sdf.Sphere(V(-0.6f, 4.4f, 0f), 0.26f), Sdf.Sphere(V(-0.9f, 4.55f, 0f), 0.28f)).Paint(new Color(0.7f, 0.88f, 1f));
        // Stands in for a plinth; it reaches down to 0.45 - 0.6 = -0.15, so the cut at y = 0 gives
        // it a flat base.
        var wave = Sdf.Ellipsoid(V(0f, 0.45f, 0f), 2.4f, 0.6f, 1.4f).Paint(new Color(0.45f, 0.8f, 0.95f));
        var eye = Sdf.Union(Sdf.Sphere(V(-1.45f, 2.4f, -0.98f), 0.13f).Paint(INK), Sdf.Sphere(V(-1.5f, 2.47f, -1.08f), 0.04f).Paint(WHITE));
        // The box keeps y from 1.45 to 2.05, the lower arc of a ring centred at 2.15, which reads
        // as a smile.
        var smile = Sdf.Torus(0.55f, 0.04f).Rotate(90f, 0f, 0f).Move(-1.6f, 2.15f, -0.7f).Intersect(Sdf.Box(0.5f, 0.3f, 0.5f).Move(-1.6f, 1.75f, -0.7f)).Paint(INK);
        var whale = body.SmoothUnion(bellyPatch, 0.3f).SmoothUnion(tail, 0.25f).SmoothUnion(flipper, 0.12f).Union(spout).Union(eye);
        // The smile's own space, slightly rounded, is taken out of the whale before the smile is
        // put in, so that the dark line is not lost under blue skin.
        return wave.SmoothUnion(whale.Subtract(smile.Round(0.01f)).Union(smile), 0.4f);
    }

    private static SdfNode Rabbit()
    {
        var fur = new Color(0.95f, 0.93f, 0.9f);
        var body = Sdf.Ellipsoid(V(0f, 1.3f, 0.25f), 1.15f, 1.3f, 1.1f).Paint(fur);
        var head = Sdf.Ellipsoid(V(0f, 2.95f, -0.2f), 0.85f, 0.8f, 0.8f).Paint(fur);
        var cheeks = Sdf.Sphere(V(0.3f, 2.7f, -0.72f), 0.3f).MirrorX().Paint(fur);
        // The ear rises from near the origin (0.9 - 1.0 = -0.1), so the tilt turns it about its
        // root. The move then sets the root at y = 3.45, inside the head, whose top is at 3.75.
        var ear = Sdf.Ellipsoid(V(0f, 0.9f, 0f), 0.3f, 1.0f, 0.16f).Rotate(0f, 0f, -12f).Move(0.38f, 3.45f, 0f).MirrorX().Paint(fur);
        // Must keep the same tilt and move as the ear. Its front lies at -0.09 - 0.1 = -0.19
        // against the ear's -0.16, so it stands out by 0.03 in front and stays hidden behind.
        var innerEar = Sdf.Ellipsoid(V(0f, 0.9f, -0.09f), 0.17f, 0.75f, 0.1f).Rotate(0f, 0f, -12f).Move(0.38f, 3.45f, 0f).MirrorX().Paint(PINK);
        var feet = Sdf.Ellipsoid(V(0.55f, 0.22f, -0.55f), 0.35f, 0.22f, 0.6f).MirrorX().Paint(fur);
        var paws = Sdf.Ellipsoid(V(0.4f, 1.35f, -0.85f), 0.24f, 0.35f, 0.22f).MirrorX().Paint(fur);
        var tail = Sdf.Sphere(V(0f, 0.9f, 1.35f), 0.38f).Paint(WHITE);
        var nose = Sdf.Ellipsoid(V(0f, 2.85f, -0.98f), 0.1f, 0.07f, 0.07f).Paint(PINK);
        var teeth = Sdf.RoundBox(0.1f, 0.1f, 0.03f, 0.02f).Move(0f, 2.52f, -0.9f).Paint(WHITE);
        var shape = body.SmoothUnion(feet, 0.2f).SmoothUnion(paws, 0.15f).SmoothUnion(tail, 0.1f)
            .SmoothUnion(head, 0.35f).SmoothUnion(cheeks, 0.15f).SmoothUnion(ear, 0.12f).Union(innerEar)
            .Union(nose).Union(teeth).Union(Eyes(0.35f, 3.15f, -0.7f, 0.12f));
        return Base(shape, 1.6f, new Color(0.45f, 0.75f, 0.4f));
    }

    private static SdfNode Rocket()
    {
        var hull = new Color(0.93f, 0.93f, 0.96f);
        var red = new Color(0.92f, 0.22f, 0.25f);
        // The box keeps y from 0.45 to 5.65, which cuts off the capsule's round lower end, at 1.2
        // - 0.95 = 0.25, and leaves a flat tail.
        var body = Sdf.SmoothUnion(0.4f,
            Sdf.Capsule(V(0f, 1.2f, 0f), V(0f, 3.6f, 0f), 0.95f, 0.85f),
            Sdf.Ellipsoid(V(0f, 3.9f, 0f), 0.86f, 1.4f, 0.86f)).Intersect(Sdf.Box(2f, 2.6f, 2f).Move(0f, 3.05f, 0f)).Paint(hull);
        // Slightly wider than the hull's top ellipsoid (0.87 against 0.86) so that red covers
        // white, and kept only above 5.75 - 1.3 = 4.45, which gives the colour a level edge.
        var nose = Sdf.Ellipsoid(V(0f, 4.3f, 0f), 0.87f, 1.4f, 0.87f).Intersect(Sdf.Box(2f, 1.3f, 2f).Move(0f, 5.75f, 0f)).Paint(red);
        var band = Sdf.Cylinder(0.99f, 0.12f).Move(0f, 1.55f, 0f).Round(0.02f).Paint(red);
        var window = Sdf.Union(
            Sdf.Torus(0.36f, 0.09f).Rotate(90f, 0f, 0f).Move(0f, 3.3f, -0.88f).Paint(new Color(0.7f, 0.72f, 0.78f)),
            Sdf.Ellipsoid(V(0f, 3.3f, -0.82f), 0.34f, 0.34f, 0.12f).Paint(new Color(0.35f, 0.7f, 1f)));
        // Fins lean out from the hull's lower third down to the ground.
        var fin = Sdf.RoundBox(0.1f, 0.8f, 0.45f, 0.05f);
        // One fin is reused at the left, right and back. The back one gets its quarter turn first
        // and then leans about x, because its way out from the hull is along z.
        var fins = Sdf.Union(
            fin.Rotate(0f, 0f, -14f).Move(-1.0f, 0.95f, 0f), fin.Rotate(0f, 0f, 14f).Move(1.0f, 0.95f, 0f),
            fin.Rotate(0f, 90f, 0f).Rotate(-14f, 0f, 0f).Move(0f, 0.95f, 1.0f)).Paint(red);
        var nozzle = Sdf.Cone(0.55f, 0.75f, 0.5f).Move(0f, 0.25f, 0f).Paint(new Color(0.45f, 0.47f, 0.52f));
        var flame = Sdf.Cone(0.05f, 0.5f, 0.45f).Move(0f, -0.15f, 0f).Round(0.05f).Paint(new Color(1f, 0.72f, 0.18f));
        var rocket = body.Union(nose).SmoothUnion(band, 0.04f).Union(window).SmoothUnion(fins, 0.1f).Union(nozzle).Move(0f, 0.2f, 0f);
        // The flame is lifted by the same 0.2 as the rocket, so the two must change together to
        // keep it at the nozzle.
        return rocket.Union(flame.Move(0f, 0.2f, 0f));
    }

    private static SdfNode Teapot()
    {
        var china = new Color(0.55f, 0.78f, 0.85f);
        var trim = new Color(0.98f, 0.96f, 0.9f);
        // The box flattens the pot at y = 0.1 and 2.5; rounding after the cut softens both edges.
        var body = Sdf.Ellipsoid(V(0f, 1.45f, 0f), 1.6f, 1.25f, 1.2f).Intersect(Sdf.Box(2f, 1.2f, 2f).Move(0f, 1.3f, 0f)).Round(0.08f).Paint(china);
        var foot = Sdf.Cylinder(1.0f, 0.12f).Move(0f, 0.15f, 0f).Round(0.05f).Paint(trim);
        var lid = Sdf.Ellipsoid(V(0f, 2.55f, 0f), 0.95f, 0.45f, 0.8f).Paint(china);
        var lidRim = Sdf.Torus(0.85f, 0.08f).Move(0f, 2.5f, 0f).Paint(trim);
        var knob = Sdf.Sphere(V(0f, 3.1f, 0f), 0.22f).Paint(trim);
        // The two capsules match in radius, 0.2, where they meet. The thin capsule cut out of them
        // runs on past the tip, to x = -2.45 against -2.35, so the spout's mouth is open.
        var spout = Sdf.SmoothUnion(0.2f,
            Sdf.Capsule(V(-1.2f, 1.1f, 0f), V(-1.95f, 1.85f, 0f), 0.35f, 0.2f),
            Sdf.Capsule(V(-1.95f, 1.85f, 0f), V(-2.35f, 2.5f, 0f), 0.2f, 0.17f)).Subtract(Sdf.Capsule(V(-2.0f, 1.95f, 0f), V(-2.45f, 2.65f, 0f), 0.09f)).Paint(china);
        // The box removes x from 0.35 to 1.55, the inner half of the ring, so that the handle
        // doesn't run on into the pot.
        var handle = Sdf.Torus(0.62f, 0.13f).Rotate(90f, 0f, 0f).Move(1.55f, 1.6f, 0f).Subtract(Sdf.Box(0.6f, 1f, 1f).Move(0.95f, 1.6f, 0f)).Paint(china);
        var flowers = Sdf.Union(
            Sdf.Sphere(V(0f, 1.55f, -1.18f), 0.16f), Sdf.Sphere(V(0.5f, 1.35f, -1.1f), 0.12f), Sdf.Sphere(V(-0.5f, 1.35f, -1.1f), 0.12f)).Paint(PINK);
        var pot = foot.SmoothUnion(body, 0.1f).SmoothUnion(lid, 0.06f).Union(lidRim).SmoothUnion(knob, 0.06f)
            .SmoothUnion(spout, 0.15f).SmoothUnion(handle, 0.1f).Union(flowers);
        // Brings the pot up to the size of the other figures: the knob's top goes from 3.1 + 0.22
        // = 3.32 to about 4.3.
        return pot.Scale(1.3f);
    }

    private static SdfNode CrownedHead()
    {
        var skin = new Color(0.98f, 0.82f, 0.7f);
        var gold = new Color(1f, 0.78f, 0.2f);
        var robe = new Color(0.55f, 0.25f, 0.65f);
        var shoulders = Sdf.Ellipsoid(V(0f, 0.85f, 0f), 1.75f, 0.85f, 0.95f).Intersect(Sdf.Box(2f, 0.9f, 1.2f).Move(0f, 0.9f, 0f)).Paint(robe);
        var collar = Sdf.Torus(0.6f, 0.16f).Move(0f, 1.6f, 0f).Paint(WHITE);
        var neck = Sdf.Cylinder(0.42f, 0.5f).Move(0f, 1.9f, 0f).Paint(skin);
        var head = Sdf.Ellipsoid(V(0f, 3.05f, 0f), 0.88f, 1.08f, 0.95f).Paint(skin);
        var nose = Sdf.Capsule(V(0f, 3.15f, -0.88f), V(0f, 2.85f, -1.02f), 0.09f, 0.12f).Paint(skin);
        var ears = Sdf.Ellipsoid(V(0.86f, 3.0f, 0.05f), 0.12f, 0.25f, 0.16f).MirrorX().Paint(skin);
        var cheeks = Sdf.Sphere(V(0.45f, 2.75f, -0.7f), 0.18f).MirrorX().Paint(new Color(0.98f, 0.68f, 0.62f));
        var smile = Sdf.Torus(0.28f, 0.035f).Rotate(90f, 0f, 0f).Move(0f, 2.72f, -0.85f).Intersect(Sdf.Box(0.4f, 0.15f, 0.4f).Move(0f, 2.55f, -0.85f)).Paint(new Color(0.75f, 0.3f, 0.3f));
        // A second ellipsoid, higher and further forward, is carved out so that the beard wraps
        // the chin and leaves the face open.
        var beard = Sdf.Ellipsoid(V(0f, 2.35f, -0.35f), 0.75f, 0.55f, 0.65f).Subtract(Sdf.Ellipsoid(V(0f, 2.95f, -0.55f), 0.85f, 0.55f, 0.8f)).Paint(new Color(0.55f, 0.35f, 0.2f));
        // The inner cylinder is taller than the band, so it cuts right through and leaves a ring
        // from radius 0.8 to 0.92.
        var band = Sdf.Cylinder(0.92f, 0.16f).Move(0f, 3.82f, 0f).Subtract(Sdf.Cylinder(0.8f, 0.5f).Move(0f, 3.82f, 0f));
        var points = new List<SdfNode> { band };
        for (int i = 0; i < 5; i++)
        {
            // Five points 72 degrees apart. For i = 0 the angle is 90 degrees, and with z negated
            // below the first point lands at (0, 3.95, -0.86), in front and above the gem.
            float a = MathF.PI * (i / 5f * 2f + 0.5f) + 0.0f;
            var at = V(0.86f * MathF.Cos(a), 3.95f, -0.86f * MathF.Sin(a));
            points.Add(Sdf.Cone(0.2f, 0.03f, 0.55f).Move(at));
            points.Add(Sdf.Sphere(at + V(0f, 0.6f, 0f), 0.09f));
        }
        var crown = Sdf.Union(points.ToArray()).Paint(gold);
        var gem = Sdf.Ellipsoid(V(0f, 3.82f, -0.93f), 0.13f, 0.11f, 0.06f).Paint(new Color(0.85f, 0.1f, 0.25f));
        // Fills the open crown; its radius of 0.78 stays just inside the band's inner 0.8.
        var velvet = Sdf.Ellipsoid(V(0f, 3.9f, 0f), 0.78f, 0.45f, 0.78f).Paint(new Color(0.75f, 0.12f, 0.2f));
        var face = head.SmoothUnion(nose, 0.08f).SmoothUnion(ears, 0.08f).SmoothUnion(cheeks, 0.1f).Union(smile)
            .Union(Eyes(0.32f, 3.2f, -0.8f, 0.09f)).SmoothUnion(beard, 0.1f);
        return shoulders.SmoothUnion(collar, 0.1f).SmoothUnion(neck, 0.15f).SmoothUnion(face, 0.15f)
            .Union(velvet).Union(crown).Union(gem).Move(0f, 0f, 0f).Scale(1.15f);
    }

    private static SdfNode Elephant()
    {
        var grey = new Color(0.68f, 0.7f, 0.78f);
        var pinkEar = new Color(0.93f, 0.7f, 0.75f);
        var body = Sdf.Ellipsoid(V(0f, 2.0f, 0.5f), 1.45f, 1.25f, 1.15f).Paint(grey);
        // A front and a back leg on the +x side become four through the mirror. Each reaches 0.35
        // - 0.42 = -0.07, so the cut at y = 0 gives flat feet.
        var legs = Sdf.Union(
            Sdf.Capsule(V(0.75f, 0.35f, -0.15f), V(0.75f, 1.5f, 0.1f), 0.42f),
            Sdf.Capsule(V(0.75f, 0.35f, 1.1f), V(0.75f, 1.5f, 0.9f), 0.42f)).MirrorX().Paint(grey);
        var toes = Sdf.Sphere(V(0.75f, 0.18f, -0.52f), 0.12f).MirrorX().Paint(WHITE);
        var head = Sdf.Sphere(V(0f, 3.05f, -0.5f), 1.0f).Paint(grey);
        var ear = Sdf.Ellipsoid(V(1.2f, 3.0f, -0.05f), 0.85f, 1.0f, 0.16f).Rotate(0f, -20f, 0f).MirrorX().Paint(grey);
        var innerEar = Sdf.Ellipsoid(V(1.18f, 3.0f, -0.22f), 0.62f, 0.75f, 0.08f).Rotate(0f, -20f, 0f).MirrorX().Paint(pinkEar);
        // Each capsule begins at the point and radius where the one before ends (0.3, then 0.24),
        // so the trunk tapers without steps; the last turns forward for the curled tip.
        var trunk = Sdf.SmoothUnion(0.12f,
            Sdf.Capsule(V(0f, 2.85f, -1.2f), V(0f, 2.1f, -1.55f), 0.36f, 0.3f),
            Sdf.Capsule(V(0f, 2.1f, -1.55f), V(0f, 1.45f, -1.45f), 0.3f, 0.24f),
            Sdf.Capsule(V(0f, 1.45f, -1.45f), V(0f, 1.3f, -1.7f), 0.24f, 0.22f)).Paint(grey);
        var tusks = Sdf.Capsule(V(0.4f, 2.45f, -1.1f), V(0.55f, 2.05f, -1.55f), 0.1f, 0.04f).MirrorX().Paint(WHITE);
        var shape = body.SmoothUnion(legs, 0.25f).Union(toes).SmoothUnion(head, 0.4f).SmoothUnion(ear, 0.12f).Union(innerEar)
            .SmoothUnion(trunk, 0.2f).Union(tusks).Union(Eyes(0.45f, 3.35f, -1.3f, 0.1f));
        return shape.Scale(1.05f);
    }

    private static SdfNode Tree()
    {
        var bark = new Color(0.55f, 0.37f, 0.22f);
        var leaf = new Color(0.35f, 0.72f, 0.32f);
        // Both branches start inside the trunk, so no gap can open at the forks.
        var trunk = Sdf.SmoothUnion(0.2f,
            Sdf.Capsule(V(0f, 0.3f, 0f), V(0.05f, 3.0f, 0f), 0.5f, 0.32f),
            Sdf.Capsule(V(0.05f, 2.2f, 0f), V(0.95f, 3.25f, 0.1f), 0.2f, 0.12f),
            Sdf.Capsule(V(0f, 2.5f, 0f), V(-0.9f, 3.5f, -0.1f), 0.18f, 0.1f),
            Sdf.Cone(0.9f, 0.45f, 0.5f)).Paint(bark);
        var crownParts = new SdfNode[]
        {
            Sdf.Sphere(V(0f, 4.2f, 0f), 1.35f), Sdf.Sphere(V(1.15f, 3.6f, 0.1f), 0.95f), Sdf.Sphere(V(-1.15f, 3.75f, -0.1f), 1.0f),
            Sdf.Sphere(V(0.55f, 5.0f, 0.2f), 0.85f), Sdf.Sphere(V(-0.6f, 4.9f, 0.25f), 0.8f), Sdf.Sphere(V(0.2f, 3.6f, -0.85f), 0.8f),
            Sdf.Sphere(V(0f, 3.9f, 0.9f), 0.9f),
        };
        var crown = Sdf.SmoothUnion(0.35f, crownParts).Paint(leaf);
        // Apples must lie close to the crown's surface to show. The first is about 1.30 from the
        // centre of the largest ball, of radius 1.35, so with its radius of 0.17 it stands out by
        // about 0.12.
        var apples = Sdf.Union(
            Sdf.Sphere(V(0.6f, 4.3f, -1.15f), 0.17f), Sdf.Sphere(V(-0.7f, 3.5f, -0.95f), 0.17f), Sdf.Sphere(V(1.4f, 3.3f, -0.6f), 0.16f),
            Sdf.Sphere(V(-0.25f, 5.05f, -0.75f), 0.16f)).Paint(new Color(0.92f, 0.2f, 0.2f));
        var grass = Sdf.Ellipsoid(V(0f, 0.05f, 0f), 1.6f, 0.3f, 1.4f).Paint(new Color(0.45f, 0.75f, 0.35f));
        return grass.SmoothUnion(trunk, 0.25f).SmoothUnion(crown, 0.15f).Union(apples);
    }

    /// <summary>A low round plinth under a figure, so that every figure stands flat.</summary>
    private static SdfNode Base(SdfNode figure, float radius, Color colour)
    {
        // The lift equals the cylinder's half height, which puts the underside at y = 0; anything
        // that rounding pushes lower is cut away in Build.
        var plinth = Sdf.Cylinder(radius, 0.14f).Move(0f, 0.14f, 0f).Round(0.06f).Paint(colour);
        // The plinth's top is at about 0.28, so a figure lifted by 0.2 still sinks into it a
        // little and the two join without a gap. Figures using this are therefore modelled from y
        // = 0 and end 0.2 higher.
        return plinth.SmoothUnion(figure.Move(0f, 0.2f, 0f), 0.12f);
    }
}
