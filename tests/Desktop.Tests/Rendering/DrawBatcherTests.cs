/*
 * Checks how DrawBatcher turns added items into batches over one instance array: what merges, in
 * which order, and when an earlier build is kept. Each test calls Add for its items, then Build,
 * and reads Batches and Instances; a batch is a range of instances given by First and Count. The
 * helpers also put an item's distance into its matrix, so the drawing order can be read back from
 * the instances. A batcher used again needs Clear before the next items, and its result is held
 * against a new batcher given the same items.
 */
using Chiselwork.Desktop.Rendering;

namespace Chiselwork.Desktop.Tests;

public class DrawBatcherTests
{
    /// <summary>
    /// Each call makes a separate object, and the tests rely on two of them landing in different
    /// batches although their contents are equal.
    /// </summary>
    private static GpuMesh Mesh() => new() { Version = 0, Parts = [new GpuPart(1, 0, 0, 3)] };

    /// <summary>
    /// Only mesh, smoothness and queue can differ between the keys made here. Colour stays outside
    /// the key, so it travels with the instance and must not split a batch.
    /// </summary>
    private static DrawItem Item(GpuMesh mesh, float distance, float smoothness = 0f, Vector4? color = null, int queue = 2000) => new()
    {
        Key = new BatchKey(mesh, 7, smoothness, 0f, true, true, false, queue),
        Model = Matrix4x4.CreateTranslation(0f, 0f, distance),
        Color = color ?? Vector4.One,
        Distance = distance,
    };

    /// <summary>
    /// First counts from the start of the whole instance array, so it has to be added for every
    /// batch. M43 is the Z translation, which Item set to the distance.
    /// </summary>
    private static float[] Distances(DrawBatcher b, DrawBatch batch)
    {
        var result = new float[batch.Count];
        for (int i = 0; i < batch.Count; i++) result[i] = b.Instances[batch.First + i].Model.M43;
        return result;
    }

    [Fact]
    public void Opaque_items_of_one_key_become_one_batch_whatever_their_colours_kept_near_to_far()
    {
        var rock = Mesh();
        var bush = Mesh();
        var b = new DrawBatcher();
        b.Add(Item(rock, 5f, color: new Vector4(1f, 0f, 0f, 1f)));
        b.Add(Item(bush, 2f));
        b.Add(Item(rock, 1f, color: new Vector4(0f, 1f, 0f, 1f)));
        b.Add(Item(bush, 9f));
        b.Add(Item(rock, 3f));
        // Near to far the items are rock 1, bush 2, rock 3, rock 5, bush 9. Merging by key pulls
        // them into rock 1 3 5 and bush 2 9, so a batch may hold items farther away than the start
        // of the next one.
        b.Build(DrawOrder.Opaque, mergeAllOfAKey: true);

        Assert.Equal(2, b.Batches.Count);
        // The batch with the nearest item comes first.
        Assert.Same(rock, b.Batches[0].Key.Mesh);
        Assert.Equal([1f, 3f, 5f], Distances(b, b.Batches[0]));
        Assert.Equal([2f, 9f], Distances(b, b.Batches[1]));
        // Sorting must move the colour along with the matrix: the rock at 1 was added green and
        // the one at 5 red, which is now third in its batch.
        Assert.Equal(new Vector4(0f, 1f, 0f, 1f), b.Instances[b.Batches[0].First].Color);
        Assert.Equal(new Vector4(1f, 0f, 0f, 1f), b.Instances[b.Batches[0].First + 2].Color);
    }

    public static TheoryData<string, DrawItem[], int> Splits()
    {
        // The cases share one mesh, so a split can only come from the smoothness or the queue.
        var m = Mesh();
        return new()
        {
            { "another smoothness is another batch", [Item(m, 1f, 0f), Item(m, 2f, 0.5f)], 2 },
            { "a later queue is another batch", [Item(m, 1f), Item(m, 2f, queue: 2450)], 2 },
            { "the same look is one batch", [Item(m, 1f), Item(m, 2f), Item(m, 3f)], 1 },
        };
    }

    [Theory]
    [MemberData(nameof(Splits))]
    public void What_differs_in_look_is_drawn_apart(string because, DrawItem[] items, int batches)
    {
        var b = new DrawBatcher();
        foreach (var it in items) b.Add(it);
        b.Build(DrawOrder.Opaque, mergeAllOfAKey: true);
        Assert.True(batches == b.Batches.Count, because);
    }

    [Fact]
    public void Blended_items_merge_only_with_neighbours_so_far_to_near_order_holds()
    {
        var glass = Mesh();
        var dust = Mesh();
        var b = new DrawBatcher();
        b.Add(Item(glass, 9f, queue: 3000));
        b.Add(Item(glass, 8f, queue: 3000));
        b.Add(Item(dust, 5f, queue: 3000));
        b.Add(Item(glass, 1f, queue: 3000));
        // Glass at 9 and 8 are neighbours and merge, but dust at 5 stands between them and the
        // glass at 1. Joining that last one to the first batch would draw it before the dust
        // behind it and blend them in the wrong order.
        b.Build(DrawOrder.Transparent, mergeAllOfAKey: false);

        Assert.Equal(3, b.Batches.Count);
        Assert.Equal([9f, 8f], Distances(b, b.Batches[0]));
        Assert.Same(dust, b.Batches[1].Key.Mesh);
        Assert.Equal([1f], Distances(b, b.Batches[2]));
    }

    /// <summary>
    /// The queue outranks the distance: in the first case the item at 100 leads because its queue
    /// is 1000, and the one at 0.5 goes last because its queue is 2450. The third case has a single
    /// queue and checks that zero, tiny and huge distances still sort correctly.
    /// </summary>
    [Theory]
    // Distances as given; the queues of the items at those distances; the distances in drawing order.
    [InlineData(DrawOrder.Opaque, new[] { 7f, 0.5f, 3f, 100f, 2f }, new[] { 2000, 2450, 2000, 1000, 2000 }, new[] { 100f, 2f, 3f, 7f, 0.5f })]
    [InlineData(DrawOrder.Transparent, new[] { 7f, 0.5f, 3f, 100f, 2f }, new[] { 3000, 3100, 3000, 2999, 3000 }, new[] { 100f, 7f, 3f, 2f, 0.5f })]
    [InlineData(DrawOrder.Opaque, new[] { 1e-7f, 0f, 1e30f, 1f }, new[] { 2000, 2000, 2000, 2000 }, new[] { 0f, 1e-7f, 1f, 1e30f })]
    public void Items_go_queue_by_queue_then_by_distance(DrawOrder order, float[] distances, int[] queues, float[] expected)
    {
        var b = new DrawBatcher();
        // One mesh each: every item is its own batch, so the batches show the order.
        for (int i = 0; i < distances.Length; i++) b.Add(Item(Mesh(), distances[i], queue: queues[i]));
        b.Build(order, mergeAllOfAKey: order == DrawOrder.Opaque);

        var drawn = new float[b.Batches.Count];
        for (int i = 0; i < drawn.Length; i++) drawn[i] = b.Instances[b.Batches[i].First].Model.M43;
        Assert.Equal(expected, drawn);
    }

    /// <summary>
    /// With two bands the near one holds 1 and 2 and the far one 3 and 4. Each has one rock and one
    /// bush, so nothing can merge. The last case asks for more bands than there are items.
    /// </summary>
    [Theory]
    // Two looks interleaved in depth: with bands, every look's near band comes before any far band.
    [InlineData(1, "1 3 | 2 4")]
    [InlineData(2, "1 | 2 | 3 | 4")]
    [InlineData(3, "1 | 2 | 3 | 4")]
    [InlineData(8, "1 | 2 | 3 | 4")]
    public void Depth_bands_draw_the_near_items_of_every_look_before_the_far_ones(int bands, string expected)
    {
        var rock = Mesh();
        var bush = Mesh();
        var b = new DrawBatcher();
        b.Add(Item(bush, 4f));
        b.Add(Item(rock, 3f));
        b.Add(Item(bush, 2f));
        b.Add(Item(rock, 1f));
        b.Build(DrawOrder.Opaque, mergeAllOfAKey: true, depthBands: bands);

        var drawn = new List<string>();
        foreach (var batch in b.Batches) drawn.Add(string.Join(' ', Distances(b, batch)));
        Assert.Equal(expected, string.Join(" | ", drawn));
        // However the depth is cut, no item may be lost or drawn twice.
        Assert.Equal(4, b.Instances.Length);
    }

    [Fact]
    public void A_rebuilt_pass_holds_only_the_new_items()
    {
        var m = Mesh();
        var b = new DrawBatcher();
        // The first build is far larger than the second, so anything left over from it would show
        // in the instance count or the batch range.
        for (int i = 0; i < 600; i++) b.Add(Item(m, i));
        b.Build(DrawOrder.Opaque, mergeAllOfAKey: true);
        b.Clear();
        b.Add(Item(m, 4f));
        b.Build(DrawOrder.Opaque, mergeAllOfAKey: true);
        Assert.Equal(1, b.Instances.Length);
        // The expected key is taken from the batch itself, so this checks only that the range
        // starts at 0 and holds one instance.
        Assert.Equal(new DrawBatch(b.Batches[0].Key, 0, 1), b.Batches[0]);
    }

    /// <summary>Frames of a scene where a few items move each frame, now and then one comes or goes.</summary>
    public static TheoryData<DrawOrder, bool> Passes() => new()
    {
        { DrawOrder.Opaque, true },
        { DrawOrder.Transparent, false },
    };

    [Theory]
    [MemberData(nameof(Passes))]
    public void A_pass_built_frame_after_frame_gives_what_a_fresh_one_does(DrawOrder order, bool merge)
    {
        var meshes = new[] { Mesh(), Mesh(), Mesh() };
        // A fixed seed gives the same frames on each run, so a failure can be repeated.
        var random = new Random(3);
        var distances = new List<float>();
        for (int i = 0; i < 40; i++) distances.Add(i * 1.5f + 1f);
        var kept = new DrawBatcher();
        for (int frame = 0; frame < 60; frame++)
        {
            // Distances stay apart (no ties): the order is the same whichever way it is found.
            for (int m = 0; m < 3; m++)
            {
                int i = random.Next(distances.Count);
                // Items start 1.5 apart and move by up to about 4, so they can overtake each other
                // and the order found in the frame before no longer fits.
                distances[i] += (float)(random.NextDouble() * 8.0 - 4.0) + 0.0001f * frame;
            }
            if (frame % 7 == 3) distances.RemoveAt(random.Next(distances.Count));
            if (frame % 11 == 5) distances.Add(100f + frame * 0.37f);
            var fresh = new DrawBatcher();
            kept.Clear();
            for (int i = 0; i < distances.Count; i++)
            {
                // Mesh and queue follow the position in the list, so removing one distance also
                // changes the keys of items after it.
                var item = Item(meshes[i % 3], distances[i], queue: i % 5 == 0 ? 2450 : 2000);
                kept.Add(item);
                fresh.Add(item);
            }
            kept.Build(order, merge, depthBands: 2);
            fresh.Build(order, merge, depthBands: 2);
            Assert.Equal(fresh.Batches.ToArray(), kept.Batches.ToArray());
            Assert.True(fresh.Instances.SequenceEqual(kept.Instances), $"frame {frame}: instances differ");
        }
    }

    /// <summary>
    /// Each edit receives a copy of six items at distances 1 to 6, alternating between two meshes.
    /// The order-changing one sets Distance to 99 and leaves Model alone, so the nearest item must
    /// go last on Distance by itself.
    /// </summary>
    public static TheoryData<string, Func<DrawItem[], DrawItem[]>> Edits() => new()
    {
        { "a colour", items => { items[2].Color = new Vector4(1f, 0f, 0f, 1f); return items; } },
        { "a look", items => { items[1].Key = new BatchKey(items[1].Key.Mesh, 7, 0.9f, 0f, true, true, false, 2000); return items; } },
        { "a move that keeps the order", items => { items[3].Model = Matrix4x4.CreateTranslation(0.5f, 0f, items[3].Distance); return items; } },
        { "a move that changes the order", items => { items[0].Distance = 99f; return items; } },
        { "one fewer", items => items[..^1] },
        { "one more", items => [.. items, Item(items[0].Key.Mesh, 50f)] },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void The_same_items_again_keep_the_build_and_any_change_makes_a_new_one(string change, Func<DrawItem[], DrawItem[]> edit)
    {
        var meshes = new[] { Mesh(), Mesh() };
        var items = new DrawItem[6];
        for (int i = 0; i < items.Length; i++) items[i] = Item(meshes[i % 2], 1f + i);
        var b = new DrawBatcher();
        void Frame(DrawItem[] these)
        {
            b.Clear();
            foreach (var item in these) b.Add(item);
            b.Build(DrawOrder.Opaque, mergeAllOfAKey: true, depthBands: 2);
        }
        Frame(items);
        int version = b.Version;
        // The same items in the same order must leave Version as it was, even though Clear and Add
        // ran again.
        Frame((DrawItem[])items.Clone());
        Assert.Equal(version, b.Version);

        var edited = edit((DrawItem[])items.Clone());
        Frame(edited);
        Assert.True(b.Version != version, change);
        // A new version alone does not prove the build is right, so the result is also compared
        // with one that has no earlier frame to reuse.
        var fresh = new DrawBatcher();
        foreach (var item in edited) fresh.Add(item);
        fresh.Build(DrawOrder.Opaque, mergeAllOfAKey: true, depthBands: 2);
        Assert.Equal(fresh.Batches.ToArray(), b.Batches.ToArray());
        Assert.True(fresh.Instances.SequenceEqual(b.Instances), change);
    }
}
