/*
 * Checks how Decimate switches off the leading renderers of each group, by a group's own percent,
 * by a global percent, or by a percent chosen from the distance to a target. Tests build renderers
 * and groups with the small helpers, then either call SetDecimate, ActiveAll or AddGroupObjects
 * directly, or run a player loop frame so that the component picks its level itself. Results are
 * read back as a string with one character per renderer, in list order.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace RenderFeature.Tests.Behaviours;

public sealed class DecimateTests
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every row starts with a fresh loop and
    /// none of the objects left by the row before.
    /// </summary>
    public DecimateTests() => PlayerLoop.Reset();

    static List<Renderer?> Renderers(int count) =>
        Enumerable.Range(0, count).Select(i => (Renderer?)new SceneObject($"r{i}").AddComponent<MeshRenderer>()).ToList();

    /// <summary>
    /// Makes one group per list and keeps the caller's list instance, so a test can go on
    /// inspecting the same renderers. With no arguments the component has no groups.
    /// </summary>
    static Decimate Make(params List<Renderer?>[] groups)
    {
        var decimate = new SceneObject("decimate").AddComponent<Decimate>();
        foreach (var group in groups) decimate.sceneObjectList.Add(new Decimate.ObjectControlList { ObjectList = group });
        return decimate;
    }

    /// <summary>
    /// Null and destroyed entries both become '_'. The alive check must come first, because Enabled
    /// cannot be read from a null entry.
    /// </summary>
    static string Pattern(IEnumerable<Renderer?> renderers) =>
        string.Concat(renderers.Select(r => !r.IsAlive() ? '_' : r!.Enabled ? '1' : '0'));

    /// <summary>
    /// The rows fit a dark count of count * (1 - percent), cut to a whole number and held within 0
    /// and count. For 0.5 and 3 that is 1.5, so one goes dark and two remain. Float rounding
    /// decides two rows: with 10 renderers, 0.3f gives a product that rounds up to exactly 7, while
    /// 0.6f gives 3.9999998, which is cut to 3 and leaves 7 lit. Doing the sum in double would
    /// change the 0.3f row.
    /// </summary>
    [Theory]
    [InlineData(1f, 10, "1111111111", 10)]
    [InlineData(0f, 10, "0000000000", 0)]
    [InlineData(0.3f, 10, "0000000111", 3)]
    [InlineData(0.6f, 10, "0001111111", 7)]
    [InlineData(0.5f, 3, "011", 2)]
    [InlineData(-0.5f, 4, "0000", 0)]
    [InlineData(1.5f, 4, "1111", 4)]
    [InlineData(0.5f, 0, "", 0)]
    public void Leading_share_goes_dark_in_single_precision(float percent, int count, string expected, int remain)
    {
        var renderers = Renderers(count);
        var decimate = Make(renderers);
        decimate.sceneObjectList[0].percent = percent;

        decimate.SetDecimate();

        Assert.Equal(expected, Pattern(renderers));
        Assert.Equal(remain, decimate.sceneObjectList[0].countRemain);
    }

    [Fact]
    public void Global_percent_overrides_every_group_and_show_all_restores_them()
    {
        var a = Renderers(4);
        var b = Renderers(2);
        var decimate = Make(a, b);
        // The second group asks to keep everything, so "01" below can come from the global value
        // alone.
        decimate.sceneObjectList[1].percent = 1f;
        decimate.useGlobalPercent = true;
        decimate.globalPercent = 0.5f;

        decimate.SetDecimate();
        Assert.Equal(["0011", "01"], [Pattern(a), Pattern(b)]);

        decimate.ActiveAll();
        Assert.Equal(["1111", "11"], [Pattern(a), Pattern(b)]);
        Assert.Equal([4, 2], decimate.sceneObjectList.Select(g => g.countRemain));
    }

    /// <summary>
    /// Four entries at 0.25 make three dark slots, and the two missing ones use up the first two of
    /// them. Only the third renderer is actually switched off, and the remaining count is still 4 -
    /// 3 = 1.
    /// </summary>
    [Fact]
    public void Missing_entries_are_skipped_but_still_count()
    {
        var renderers = Renderers(4);
        renderers[0] = null;
        EngineObject.DestroyImmediate(renderers[1]);
        var decimate = Make(renderers);
        decimate.sceneObjectList[0].percent = 0.25f;

        decimate.SetDecimate();

        Assert.Equal("__01", Pattern(renderers));
        Assert.Equal(1, decimate.sceneObjectList[0].countRemain);
    }

    [Fact]
    public void AddGroupObjects_collects_named_objects_with_enough_children_inactive_ones_included()
    {
        // This object has exactly two children, the minimum set below, so the limit is inclusive.
        // One child has no renderer and adds nothing to the group's list.
        var kept = new SceneObject("Trees_Group_1");
        var withRenderer = new SceneObject("leaf");
        var renderer = withRenderer.AddComponent<MeshRenderer>();
        withRenderer.Transform.SetParent(kept.Transform);
        new SceneObject("bare").Transform.SetParent(kept.Transform);
        var inactive = new SceneObject("Group_hidden");
        new SceneObject("child").Transform.SetParent(inactive.Transform);
        new SceneObject("child2").Transform.SetParent(inactive.Transform);
        inactive.SetActive(false);
        new SceneObject("group_lowercase").AddComponent<MeshRenderer>();
        var tooFew = new SceneObject("Group_small");
        new SceneObject("only").Transform.SetParent(tooFew.Transform);

        var decimate = Make();
        decimate.minChildCount = 2;
        decimate.AddGroupObjects();

        Assert.Equal(2, decimate.sceneObjectList.Count);
        Assert.Equal([renderer], decimate.sceneObjectList[0].ObjectList);
        Assert.Empty(decimate.sceneObjectList[1].ObjectList);
        Assert.All(decimate.sceneObjectList, g => Assert.Equal(0.5f, g.percent));

        // A second call appends the same objects again instead of replacing or merging the groups,
        // so the list doubles from 2 to 4.
        decimate.AddGroupObjects();
        Assert.Equal(4, decimate.sceneObjectList.Count);
    }

    [Theory]
    [InlineData(5f, "0111")]   // exactly at the first limit
    [InlineData(7f, "0011")]   // first of two equal limits wins
    [InlineData(2f, "0111")]
    public void Distance_level_chooses_global_percent_first_match_wins(float distance, string expected)
    {
        var renderers = Renderers(4);
        var decimate = Make(renderers);
        var target = new SceneObject("target").Transform;
        // The X and Y offsets and the negative Z show that the distance is the absolute Z
        // difference. At distance 5 the straight-line distance would be about 5.9, which would
        // select the second level and give "0011".
        target.Position = new Vector3(3f, 1f, -distance);
        decimate.targetTransform = target;
        decimate.useLOD = true;
        decimate.lodLevels.AddRange([
            new Decimate.LODLevel { maxDistanceZ = 5f, percent = 0.75f },
            new Decimate.LODLevel { maxDistanceZ = 8f, percent = 0.5f },
            new Decimate.LODLevel { maxDistanceZ = 8f, percent = 0f },
        ]);

        PlayerLoop.Current.RunFrame(0.1f);

        Assert.Equal(expected, Pattern(renderers));
        Assert.True(decimate.useGlobalPercent);
    }

    /// <summary>
    /// Switching a renderer on by hand serves as a probe: if it stays on after a frame, the
    /// component applied nothing, and if it goes dark again, the percent was applied anew.
    /// </summary>
    [Fact]
    public void Levels_apply_once_per_change_and_leaving_all_reapplies_the_last_percent()
    {
        var renderers = Renderers(4);
        var decimate = Make(renderers);
        var target = new SceneObject("target").Transform;
        decimate.targetTransform = target;
        decimate.useLOD = true;
        decimate.lodLevels.Add(new Decimate.LODLevel { maxDistanceZ = 5f, percent = 0.5f });

        target.Position = new Vector3(0, 0, 4);
        PlayerLoop.Current.RunFrame(0.1f);
        Assert.Equal("0011", Pattern(renderers));

        renderers[0]!.Enabled = true;
        PlayerLoop.Current.RunFrame(0.1f);
        Assert.Equal("1011", Pattern(renderers)); // same level: nothing applied

        // Going beyond the last level changes the index from 0 to -1, and that change alone
        // triggers one more pass with the 0.5 still stored as global percent.
        target.Position = new Vector3(0, 0, 9);
        PlayerLoop.Current.RunFrame(0.1f);
        Assert.Equal("0011", Pattern(renderers)); // beyond every level: re-applied once
        Assert.Equal(-1, decimate.Get<int>("currentLODIndex"));

        renderers[0]!.Enabled = true;
        PlayerLoop.Current.RunFrame(0.1f);
        Assert.Equal("1011", Pattern(renderers));

        target.Position = new Vector3(0, 0, -5);
        PlayerLoop.Current.RunFrame(0.1f);
        Assert.Equal("0011", Pattern(renderers)); // back within the level
        Assert.Equal(0, decimate.Get<int>("currentLODIndex"));
    }

    /// <summary>
    /// Each row withholds one of the two conditions. The single level would turn everything dark at
    /// this range, so "11" shows that it was not applied.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Without_levels_in_use_or_a_target_the_groups_keep_their_state(bool useLOD, bool withTarget)
    {
        var renderers = Renderers(2);
        var decimate = Make(renderers);
        decimate.useLOD = useLOD;
        if (withTarget) decimate.targetTransform = new SceneObject("target").Transform;
        decimate.lodLevels.Add(new Decimate.LODLevel { maxDistanceZ = 100f, percent = 0f });

        PlayerLoop.Current.RunFrame(0.1f);

        Assert.Equal("11", Pattern(renderers));
        Assert.False(decimate.useGlobalPercent);
    }
}
