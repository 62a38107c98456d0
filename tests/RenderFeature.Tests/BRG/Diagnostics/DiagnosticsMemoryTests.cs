/*
 * Checks the memory part of the diagnostics panel: how sizes are formatted, what the breakdown
 * lists per group, how the totals add up, and when abnormal instances are flagged. Most tests
 * build an asset, wrap it in a handler and a panel, run one frame so that the panel counts, and
 * then read the label's text and colour. Changes to the asset or to device figures must therefore
 * come before that frame. Expected text is compared literally, so line breaks and number formats
 * are part of what is tested.
 */
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using BRG;
using Engine;
using Engine.Rendering;

namespace RenderFeature.Tests.BRG.Diagnostics;

public sealed class DiagnosticsMemoryTests : DiagnosticsWorld
{
    /// <summary>
    /// The unit is chosen before rounding: one byte short of a megabyte is 1023.999 KB and prints
    /// as 1024.00 KB. Gigabytes are the last step, so 4 TB prints as 4096.00 GB, and a negative
    /// size is never divided, so -5000 stays in bytes.
    /// </summary>
    [Theory]
    [InlineData(0L, "0.00 B")]
    [InlineData(1023L, "1023.00 B")]
    [InlineData(1024L, "1.00 KB")]
    [InlineData(1024L * 1024 - 1, "1024.00 KB")]
    [InlineData(1024L * 1024, "1.00 MB")]
    [InlineData(4L * 1024 * 1024 * 1024 * 1024, "4096.00 GB")]
    [InlineData(-5L, "-5.00 B")]
    [InlineData(-5000L, "-5000.00 B")]
    public void Sizes_step_by_1024_up_to_gigabytes(long bytes, string expected) =>
        Assert.Equal(expected, BRG_HandlerSwitcher.FormatMemorySize(bytes));

    [Fact]
    public void Sizes_use_the_current_culture()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        // 1536 / 1024 = 1.5, written with the German decimal comma.
        Assert.Equal("1,50 KB", BRG_HandlerSwitcher.FormatMemorySize(1536));
    }

    [Fact]
    public void Breakdown_shows_the_handler_share_of_the_manager_and_the_gpu_figures()
    {
        var panel = MakePanel(MakeRegisteredHandler(10));
        Frames(1, 0.125f);

        var lines = panel.Memory.Value.Split('\n');
        Assert.Equal("Instance Memory Usage Breakdown:", lines[0]);
        // Ten instances of 40 bytes make 400; the buffer figure is 20 more, the size of five
        // 4-byte argument words, and the native figure below is one byte more per instance.
        Assert.Equal("ComputeBuffer Memory: 420.00 B", lines[1]);
        Assert.Equal("Native Array Memory: 410.00 B", lines[5]);
        Assert.Equal("------------------------", lines[7]);
        Assert.EndsWith(
            "\nGPU Information:\n" +
            "Total GPU Memory: 2.00 GB\n" +
            "Graphics API: Vulkan\n" +
            "Graphics Device Vendor: Test Vendor\n" +
            "Graphics Device Name: Test GPU\n" +
            "Graphics Device Version: Test 1.2\n" +
            "Graphics Memory Size: 2048MB\n" +
            "Graphics Driver Version: Test 1.2\n" +
            "Max Compute Buffer Elements: 16\n", panel.Memory.Value);
        Assert.Equal(AuthoredColor, panel.Memory.Color);
    }

    [Fact]
    public void Without_graphics_memory_figures_the_total_line_is_left_out()
    {
        DeviceOverride.GraphicsMemoryMB = 0;
        var panel = MakePanel(MakeRegisteredHandler());
        Frames(1, 0.125f);
        Assert.DoesNotContain("Total GPU Memory", panel.Memory.Value);
        Assert.Contains("\nGraphics Memory Size: 0MB\n", panel.Memory.Value);
    }

    [Fact]
    public void Groups_list_the_other_meshes_of_their_material_and_a_meshless_group_counts_only_its_material()
    {
        // Two different meshes carry the name B, because sharing is reported by mesh name.
        var (a, b, otherB, c, d) = (MakeMesh("A"), MakeMesh("B"), MakeMesh("B"), MakeMesh("C"), MakeMesh("D"));
        var (shared, own, meshless) = (MakeMaterial("Shared"), MakeMaterial("Own"), MakeMaterial("Meshless"));
        var texture = new Texture2D(4, 4, "tex");
        meshless.SetTexture("_MainTex", texture);
        // Seven groups cover the cases: three share a material, one has no mesh, one has no
        // material, and two repeat the same mesh and material. The meshless group gets no entry
        // but still takes up instance 4, so C starts at 5.
        var data = MakeData((a, shared, 2), (b, shared, 1), (otherB, shared, 1), (null, meshless, 1), (c, null, 1), (d, own, 1), (d, own, 1));
        var panel = MakePanel(MakeHandler(data));
        Frames(1, 0.125f);

        // Builds the entry expected for one group, at 40 bytes per instance. A null material or a
        // null sharing list drops its whole line instead of printing an empty value.
        string Group(string mesh, int count, int start, string? material, string? sharedWith) =>
            $"\nMesh: {mesh}\nInstance Count: {count}\nBuffer Size: {count * 40}.00 B\nStart Index: {start}\nBounds Size: (1.00, 1.00, 1.00)\n" +
            (material is null ? "" : $"Material: {material}\n") + (sharedWith is null ? "" : $"Shared with: {sharedWith}\n");
        // A lists both groups named B, but each B lists only A and not its namesake. The two D
        // groups use one mesh, so their material does not count as shared.
        string expected = "\nBuffer Statistics:\n" + Group("A", 2, 0, "Shared", "B, B") + Group("B", 1, 2, "Shared", "A") +
            Group("B", 1, 3, "Shared", "A") + Group("C", 1, 5, null, null) + Group("D", 1, 6, "Own", null) +
            Group("D", 1, 7, "Own", null) + "\nGPU Information:\n";
        string text = panel.Memory.Value;
        // Cuts out the text from the statistics heading to the GPU heading, so an unexpected extra
        // entry, such as one for the meshless group, fails the comparison.
        int start = text.IndexOf("\nBuffer Statistics:", StringComparison.Ordinal);
        Assert.Equal(expected, text[start..(text.IndexOf("\nGPU Information:", StringComparison.Ordinal) + "\nGPU Information:\n".Length)]);

        Assert.Equal(
            [
                "Material 'Shared' is shared between different meshes:\nCurrent mesh: A\nShared with: B, B",
                "Material 'Shared' is shared between different meshes:\nCurrent mesh: B\nShared with: A",
                "Material 'Shared' is shared between different meshes:\nCurrent mesh: B\nShared with: A",
            ], Warnings);
        // Materials are counted once per group that uses them, not once per distinct material:
        // Shared three times, Own twice and Meshless once.
        long materialBytes = 3 * RuntimeMemory.GetRuntimeMemorySize(shared) + RuntimeMemory.GetRuntimeMemorySize(meshless) +
                             2 * RuntimeMemory.GetRuntimeMemorySize(own);
        Assert.Contains($"\nMaterial Memory: {BRG_HandlerSwitcher.FormatMemorySize(materialBytes)}\n", text);
        Assert.Contains($"\nTexture Memory: {BRG_HandlerSwitcher.FormatMemorySize(RuntimeMemory.GetRuntimeMemorySize(texture))}\n", text);
    }

    /// <summary>
    /// The limits themselves are still normal: 0.01 and 100 for scale, 10000 either way for
    /// position. The value 10000.001f is the next float above 10000, so it is the smallest step out
    /// of range. Scale and position are judged separately, and NaN is abnormal for both.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool, bool> Instances => new()
    {
        { new(0.01f, 100f, 1f), new(10000f, -10000f, 0f), false, false },
        { new(1f, -1f, 1f), Vector3.Zero, true, false },
        { new(1f, 1f, 0.009f), Vector3.Zero, true, false },
        { new(float.NaN, 1f, 1f), Vector3.Zero, true, false },
        { Vector3.One, new(10000.001f, 0f, 0f), false, true },
        { Vector3.One, new(0f, float.NegativeInfinity, 0f), false, true },
        { new(100.5f, 1f, 1f), new(0f, 0f, float.NaN), true, true },
    };

    [Theory]
    [MemberData(nameof(Instances))]
    public void Any_instance_out_of_range_flags_its_group_and_turns_the_memory_label_red(
        Vector3 scale, Vector3 position, bool abnormalScale, bool abnormalPosition)
    {
        var data = MakeData((MakeMesh("flagged"), MakeMaterial(), 3), (MakeMesh("clean"), MakeMaterial(), 2));
        // Instance 1 belongs to the first group, which holds instances 0 to 2, so the second group
        // has to stay unflagged and the heading may appear just once.
        data.instanceDataArray![1] = data.instanceDataArray[1] with { scale = scale, position = position };
        var panel = MakePanel(MakeHandler(data));
        Frames(1, 0.125f);

        string text = panel.Memory.Value;
        bool any = abnormalScale || abnormalPosition;
        Assert.Equal(any ? 1 : 0, Count(text, "<color=red>Abnormal Data Detected:</color>\n"));
        Assert.Equal(abnormalScale, text.Contains("<color=red>- Abnormal Scale Values</color>\n"));
        Assert.Equal(abnormalPosition, text.Contains("<color=red>- Abnormal Position Values</color>\n"));
        Assert.Equal(any, text.EndsWith(
            "\n\n<color=red>WARNING: Abnormal instance data detected!</color>\n<color=red>This may cause rendering issues on some devices.</color>\n"));
        Assert.Equal(any ? new Color(1f, 0f, 0f, 1f) : AuthoredColor, panel.Memory.Color);
    }

    /// <summary>
    /// Splitting around n occurrences gives n + 1 pieces, hence the subtraction.
    /// </summary>
    static int Count(string text, string part) => text.Split(part).Length - 1;

    [Theory]
    [InlineData(2f, 1f)]      // two scales out of range
    [InlineData(1f, 20000f)]  // two positions out of range
    public void Two_abnormal_instances_in_one_group_still_flag_it(float scale, float x)
    {
        var data = MakeData((MakeMesh(), MakeMaterial(), 3));
        // The scale is multiplied by 100: 2 gives 200, out of range, while 1 gives exactly 100,
        // still allowed. The normal instance 1 between the two abnormal ones must not clear the
        // flag.
        foreach (int i in new[] { 0, 2 })
            data.instanceDataArray![i] = data.instanceDataArray[i] with { scale = new Vector3(scale * 100f), position = new Vector3(x, 0f, 0f) };
        var panel = MakePanel(MakeHandler(data));
        Frames(1, 0.125f);

        Assert.Equal(scale > 1f, panel.Memory.Value.Contains("<color=red>- Abnormal Scale Values</color>\n"));
        Assert.Equal(x > 1f, panel.Memory.Value.Contains("<color=red>- Abnormal Position Values</color>\n"));
    }

    [Fact]
    public void Other_memory_is_the_collected_heap_less_the_assets_and_the_total_adds_every_figure()
    {
        // Assets of megabytes, so that each figure's sign shows against the heap's noise.
        var mesh = MakeMesh("big");
        // 100,000 vectors of 12 bytes are 1.2 MB, and the 200,000 four-component vectors below, at
        // 16 bytes, are 3.2 MB.
        mesh.Vertices = new Vector3[100_000];
        var material = MakeMaterial();
        material.SetVectorArray("_Big", new Vector4[200_000]);
        var texture = new Texture2D(512, 512, "big");
        material.SetTexture("_MainTex", texture);
        // Both groups use the same mesh and material, so each asset figure below is expected twice
        // over.
        var handler = MakeHandler(MakeData((mesh, material, 2), (mesh, material, 3)));
        handler.ForceReinitialize();
        var panel = MakePanel(handler);
        // 64 MB of garbage is far more than the slack allowed below, so a panel that counted the
        // heap without collecting first would miss the range. It has to be left before the frame
        // in which the panel counts.
        LeaveGarbage(64 << 20);

        Frames(1, 0.125f);
        // Passing true forces a collection first, so the figure is comparable with the panel's
        // own.
        long heap = GC.GetTotalMemory(true);

        // The field is looked up by a string, so renaming it breaks this test at run time and not
        // when compiling.
        var usage = panel.Switcher.Get<BRG_HandlerSwitcher.InstanceMemoryUsage>("_memoryUsage");
        Assert.Equal(2 * RuntimeMemory.GetRuntimeMemorySize(mesh), usage.meshMemory);
        Assert.Equal(2 * RuntimeMemory.GetRuntimeMemorySize(material), usage.materialMemory);
        Assert.Equal(2 * RuntimeMemory.GetRuntimeMemorySize(texture), usage.textureMemory);
        Assert.Equal(handler.GetComputeBufferMemoryUsage(), usage.computeBufferMemory);
        Assert.Equal(handler.GetNativeArrayMemoryUsage(), usage.nativeArrayMemory);
        const long slack = 4 << 20; // what the frame itself allocated after the panel's count, either way
        // Other memory is the heap less the asset figures, double counting included, so adding
        // them back must give the heap. Compute buffers and native arrays are left out of this sum
        // but do enter the total below.
        Assert.InRange(usage.otherMemory + usage.meshMemory + usage.materialMemory + usage.textureMemory, heap - slack, heap + slack);

        long total = usage.computeBufferMemory + usage.meshMemory + usage.materialMemory + usage.textureMemory + usage.nativeArrayMemory + usage.otherMemory;
        Assert.Equal(total, usage.Total);
        string text = panel.Memory.Value;
        Assert.Contains($"\nMesh Data Memory: {BRG_HandlerSwitcher.FormatMemorySize(usage.meshMemory)}\n", text);
        Assert.Contains($"\nOther Memory: {BRG_HandlerSwitcher.FormatMemorySize(usage.otherMemory)}\n", text);
        Assert.Contains($"\nTotal Memory: {BRG_HandlerSwitcher.FormatMemorySize(total)}\n", text);
    }

    /// <summary>Allocates and drops large arrays that only a forced collection frees before the panel counts.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void LeaveGarbage(int bytes)
    {
        // One megabyte per round. KeepAlive makes each array count as used, so its allocation is
        // not dropped, and afterwards nothing refers to it.
        for (int i = 0; i < bytes / (1 << 20); i++) GC.KeepAlive(new byte[1 << 20]);
    }

    [Fact]
    public void Group_records_past_the_end_of_the_instances_are_left_unscanned()
    {
        var data = MakeData((MakeMesh(), MakeMaterial(), 2));
        // The record now claims five instances where the asset has two. The panel shows the
        // claimed count, 5 * 40 = 200 bytes, and must not read past the end of the instance array.
        data.renderDataArray![0].instanceCount = 5;
        var panel = MakePanel(MakeHandler(data));
        Frames(1, 0.125f);
        Assert.Contains("\nInstance Count: 5\nBuffer Size: 200.00 B\n", panel.Memory.Value);
    }

    [Fact]
    public void An_asset_not_yet_expanded_keeps_the_authored_memory_text_and_warns()
    {
        // Made without MakeData, so the runtime arrays are never built.
        var data = new BRG_Data { Name = "unexpanded" };
        var handler = MakeHandler(data, "before");
        var panel = MakePanel(handler);
        handler.SceneObject.Name = "meadow"; // log lines name the objects as they are called now
        panel.Switcher.SceneObject.Name = "diagnostics";
        Frames(1, 0.125f);
        // The label keeps the text it had before the frame; the warning is the only sign that the
        // figures are missing.
        Assert.Equal("authored memory text", panel.Memory.Value);
        Assert.Equal("BRG_HandlerSwitcher 'diagnostics': the instance data 'unexpanded' of handler 'meadow' is not expanded yet, so no memory figures are shown",
            Assert.Single(Warnings));
    }
}
