/*
 * Pins down what the behaviours expose to stored data and to the editor: the order of their stored
 * field names, the attributes on selected fields, and the values a freshly built component starts
 * with. The first two tests are table driven, with each row of a TheoryData property becoming one
 * run, and they work on types alone without creating a component. The last test does need live
 * components, so it resets the player loop and adds four of them to one scene object.
 */
using System.Reflection;
using Engine;
using Engine.Serialization;

namespace RenderFeature.Tests.Behaviours;

public sealed class AuthoredFieldsTests
{
    /// <summary>
    /// Each row pairs a type with its stored names in the exact expected sequence. Nested entry
    /// types have rows of their own, because the row of PropertyController or Decimate covers the
    /// name of a list field but not the fields inside its elements. Adding, renaming or moving a
    /// stored field means editing its row too.
    /// </summary>
    public static TheoryData<Type, string[]> StoredOrders => new()
    {
        { typeof(AnimalWanderBehavior), ["wanderRadius", "moveSpeed", "minWanderTime", "maxWanderTime", "minIdleTime", "maxIdleTime",
            "controlRotation", "flipDirection", "enableCollisionCheck", "collisionLayer", "scaleFlipSpeed", "bounceSpeed",
            "bounceHeight", "specialBounceHeight", "specialBounceChance"] },
        { typeof(PropertyController), ["isLoop", "endReset", "blendTime", "maxIntervalTime", "randomSeed", "lerpProperties",
            "lightProperties", "isEffectAllMaterials"] },
        { typeof(PropertyController.LerpProperty), ["useRenderMaterial", "renderMaterialID", "targetMaterial", "floatProperties",
            "colorProperties", "targetMaterials"] },
        { typeof(PropertyController.FloatProperty), ["propertyName", "propertyID", "valueOverTime", "postWrapMode", "resetValue"] },
        { typeof(PropertyController.ColorProperty), ["propertyName", "propertyID", "colorOverTime", "resetValue"] },
        { typeof(PropertyController.LightProperty), ["Light", "floatProperty"] },
        { typeof(Decimate), ["sceneObjectList", "useGlobalPercent", "globalPercent", "minChildCount", "targetTransform", "useLOD", "lodLevels"] },
        { typeof(Decimate.ObjectControlList), ["ObjectList", "percent", "countRemain"] },
        { typeof(Decimate.LODLevel), ["maxDistanceZ", "percent"] },
        { typeof(ZAxisLODSwitcher), ["targetTransform", "meshGroups", "showRuntimeDebugInfo"] },
        { typeof(ZAxisLODSwitcher.MeshGroup), ["maxDistanceZ", "meshRenderers"] },
    };

    [Theory]
    [MemberData(nameof(StoredOrders))]
    public void Stored_fields_keep_their_declaration_order(Type type, string[] names)
    {
        // Name and Enabled are filtered out so that the rows list just what the behaviour itself
        // stores. The comparison that follows is by sequence, so two swapped names fail just as a
        // missing or extra one does.
        var own = StoredFields.NamesOf(type).Where(n => n is not ("Name" or "Enabled"));
        Assert.Equal(names, own);
    }

    /// <summary>
    /// The third value is the text that the test builds from a field's attributes, in the fixed
    /// order header, hidden, range, tooltip, joined by "; ". A field with both a range and a
    /// tooltip, such as percent of LODLevel, therefore expects "range 0..1; tooltip ...". The
    /// tooltip text must match character for character.
    /// </summary>
    public static TheoryData<Type, string, string> Metadata => new()
    {
        { typeof(AnimalWanderBehavior), "wanderRadius", "header Wandering Settings" },
        { typeof(AnimalWanderBehavior), "scaleFlipSpeed", "header Animation Settings" },
        { typeof(PropertyController.FloatProperty), "propertyID", "hidden" },
        { typeof(PropertyController.ColorProperty), "propertyID", "hidden" },
        { typeof(Decimate), "globalPercent", "range 0..1" },
        { typeof(Decimate), "minChildCount", "range 0..100" },
        { typeof(Decimate), "targetTransform", "tooltip 指定用来计算Z轴距离的目标物体，通常是玩家或主摄像机。" },
        { typeof(Decimate), "useLOD", "tooltip 开启后，脚本将根据Z轴距离自动切换LOD。" },
        { typeof(Decimate), "lodLevels", "tooltip LOD级别列表。请按Z轴距离从小到大排序。" },
        { typeof(Decimate.ObjectControlList), "percent", "range 0..1" },
        { typeof(Decimate.LODLevel), "maxDistanceZ", "tooltip 该LOD级别将显示的Z轴最大距离。小于等于此距离时，该级别激活。" },
        { typeof(Decimate.LODLevel), "percent", "range 0..1; tooltip 此LOD级别下保留的物体百分比。" },
        { typeof(ZAxisLODSwitcher), "targetTransform", "tooltip 指定用来计算距离的目标物体，通常是玩家或主摄像机。" },
        { typeof(ZAxisLODSwitcher), "meshGroups", "tooltip 网格组列表。请按Z轴距离从小到大排序，以确保逻辑正确。" },
        { typeof(ZAxisLODSwitcher), "showRuntimeDebugInfo", "tooltip 开启此选项后，会在屏幕左上角实时显示Z轴距离。" },
        { typeof(ZAxisLODSwitcher.MeshGroup), "maxDistanceZ", "tooltip 该组将显示的Z轴最大距离。小于等于此距离时，该组可见。" },
        { typeof(ZAxisLODSwitcher.MeshGroup), "meshRenderers", "tooltip 该组需要控制显示与隐藏的Mesh Renderer组件。" },
    };

    [Theory]
    [MemberData(nameof(Metadata))]
    public void Fields_carry_their_editor_metadata(Type type, string field, string expected)
    {
        // Both public and non-public instance fields are searched, since authored fields may be
        // private. A name that does not exist gives null, which the null-forgiving mark lets
        // through, so a renamed field shows up as an exception and not as a failed comparison.
        var info = type.GetField(field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)!;
        var parts = new List<string>();
        // Headers are read as a sequence because one field may carry several; the other attributes
        // are read as single values and add nothing when absent.
        parts.AddRange(info.GetCustomAttributes<HeaderAttribute>().Select(h => "header " + h.Text));
        if (info.GetCustomAttribute<HideInEditorAttribute>() is not null) parts.Add("hidden");
        if (info.GetCustomAttribute<RangeAttribute>() is { } range) parts.Add($"range {range.Min}..{range.Max}");
        if (info.GetCustomAttribute<TooltipAttribute>() is { } tooltip) parts.Add("tooltip " + tooltip.Text);
        Assert.Equal(expected, string.Join("; ", parts));
    }

    [Fact]
    public void Construction_sets_the_defaults()
    {
        // The loop is static state shared between tests, so it is reset before the first object is
        // created.
        PlayerLoop.Reset();
        var obj = new SceneObject("defaults");
        var animal = obj.AddComponent<AnimalWanderBehavior>();
        // The values are read by field name and compared in the order of the name array, so the
        // two lists must be kept in step.
        Assert.Equal([3f, 2f, 2f, 5f, 1f, 3f, 8f, 10f, 0.03f, 0.15f, 0.2f],
            new[] { "wanderRadius", "moveSpeed", "minWanderTime", "maxWanderTime", "minIdleTime", "maxIdleTime",
                "scaleFlipSpeed", "bounceSpeed", "bounceHeight", "specialBounceHeight", "specialBounceChance" }.Select(animal.Get<float>));
        Assert.Equal((false, false, true, 0), (animal.Get<bool>("controlRotation"), animal.Get<bool>("flipDirection"),
            animal.Get<bool>("enableCollisionCheck"), animal.CollisionLayer.Value));
        // These fields are working state, not authored settings: they are absent from the stored
        // order above but still need their starting values.
        Assert.Equal((-1f, -1f, System.Numerics.Vector3.One), (animal.Get<float>("currentScaleFactor"),
            animal.Get<float>("targetScaleFactor"), animal.Get<System.Numerics.Vector3>("parentScale")));

        var blend = obj.AddComponent<PropertyController>();
        Assert.Equal((false, true, 2f, 1f, 0, false), (blend.isLoop, blend.endReset, blend.blendTime, blend.maxIntervalTime,
            blend.randomSeed, blend.isEffectAllMaterials));
        // A LightProperty builds its own float property, whose curve has a single key. Such a
        // curve is constant, which is why sampling it at an arbitrary time like 0.7 gives 1.
        var floatProperty = new PropertyController.LightProperty().floatProperty;
        Assert.Equal((WrapMode.Default, 0f, 1), (floatProperty.postWrapMode, floatProperty.resetValue, floatProperty.valueOverTime.Length));
        Assert.Equal(WrapMode.Default, floatProperty.valueOverTime.PostWrapMode);
        Assert.Equal(1f, floatProperty.valueOverTime.Evaluate(0.7f));
        Assert.Equal(new Color(1f, 1f, 1f, 1f), FieldAccess.New<PropertyController.ColorProperty>().resetValue);

        var decimate = obj.AddComponent<Decimate>();
        // An index of -1 means that no distance level is in force, so the first level that
        // matches, even level 0, counts as a change.
        Assert.Equal((false, 0.5f, 0, false, -1), (decimate.useGlobalPercent, decimate.globalPercent, decimate.minChildCount,
            decimate.useLOD, decimate.Get<int>("currentLODIndex")));
        Assert.Equal(0.5f, new Decimate.ObjectControlList().percent);

        var switcher = obj.AddComponent<ZAxisLODSwitcher>();
        Assert.Equal((false, -1, 0f), (switcher.showRuntimeDebugInfo, switcher.Get<int>("currentActiveGroupIndex"),
            switcher.Get<float>("currentDistanceZ")));
    }
}
