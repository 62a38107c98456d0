/*
 * Drives shader properties and lights from one tweened number. Create resolves property
 * identifiers and seeds the random generator, OnEnable binds renderer materials and clears
 * _runTween, and the next OnUpdate starts a tween. The tween changes _blendValue through cached
 * delegates, and each change makes OnBlendValueChange write every live target. When it completes,
 * OnBlendEnd either schedules ResetTween, so that OnUpdate starts another round, or writes the
 * reset values if endReset is set. Disabling the component kills a running tween and writes the
 * reset values.
 */
using Engine;
using Engine.Rendering;
using Engine.Tweening;

namespace RenderFeature;

/// <summary>
/// Blends material float and colour properties and light intensities along authored curves and gradients
/// as a value runs from 0 to 1 over <see cref="blendTime"/>; at the end it writes the reset values, or,
/// when looping, blends again after a random pause drawn from its own seeded generator.
/// </summary>
public sealed class PropertyController : Component
{
    public bool isLoop;
    /// <summary>
    /// Consulted only when isLoop is off; a looping blend keeps its last values through the pause,
    /// and OnDisable resets regardless of this flag.
    /// </summary>
    public bool endReset = true;
    public float blendTime = 2f;
    /// <summary>
    /// Upper scale of the pause between looped blends, in the time unit of Invoke; zero gives no
    /// added pause.
    /// </summary>
    public float maxIntervalTime = 1f;
    public int randomSeed;
    public List<LerpProperty> lerpProperties = [];
    public List<LightProperty> lightProperties = [];
    public bool isEffectAllMaterials;

    Tween? _blendTween;
    float _blendValue;
    /// <summary>
    /// True from the start of a blend until another one is wanted, so it stays true during a loop's
    /// pause and after a finished single blend. That is what makes a non-looping blend run once per
    /// enabling.
    /// </summary>
    bool _runTween;
    /// <summary>
    /// Set by Create, which must have run before a looping blend ends, because OnBlendEnd uses it
    /// without a null check.
    /// </summary>
    PseudoRandom? _random;

    // Made once so that starting a blend allocates only the tween itself.
    readonly Func<float> _getBlendValue;
    readonly Action<float> _setBlendValue;
    readonly Action _onBlendValueChange;
    readonly Action _onBlendEnd;

    public PropertyController()
    {
        _getBlendValue = () => _blendValue;
        _setBlendValue = value => _blendValue = value;
        _onBlendValueChange = OnBlendValueChange;
        _onBlendEnd = OnBlendEnd;
    }

    /// <summary>The creation step: resolves every shader-property identifier anew and reseeds the pause generator.</summary>
    public void Create()
    {
        // Calling Create again is how a propertyName changed at run time takes effect, since the
        // writes use only the stored identifier. It also restarts the sequence of pauses from the
        // seed.
        PropertyNameToID();
        _random = new PseudoRandom(randomSeed);
    }

    protected override void OnCreate() => Create();

    protected override void OnEnable()
    {
        foreach (var entry in lerpProperties)
        {
            // Entries without this flag keep the targetMaterial that was assigned to them.
            if (!entry.useRenderMaterial) continue;
            var renderer = GetComponent<Renderer>();
            if (!renderer.IsAlive()) continue;
            // A negative slot is corrected in the entry itself, so the field reads 0 afterwards.
            if (entry.renderMaterialID < 0) entry.renderMaterialID = 0;
            var materials = renderer!.Materials;
            // A slot past the end leaves targetMaterial as it was: with two materials, slot 1 is
            // bound and slot 2 is ignored.
            if (entry.renderMaterialID < materials.Length) entry.targetMaterial = materials[entry.renderMaterialID];
        }
        // Lets the next OnUpdate start a fresh blend each time the component is enabled.
        _runTween = false;
    }

    protected override void OnUpdate()
    {
        if (_runTween) return;
        // The tween starts from what the getter returns, and a finished blend leaves 1 there;
        // without this the next round would run from 1 to 1 and show no change.
        _blendValue = 0f;
        _blendTween = Tween.To(_getBlendValue, _setBlendValue, 1f, blendTime);
        // Linear easing keeps the value proportional to elapsed time, so the shape comes from the
        // curves and gradients alone. With a blendTime of 2, one second in gives 0.5.
        _blendTween.SetEase(Ease.Linear);
        _blendTween.OnUpdate(_onBlendValueChange).OnComplete(_onBlendEnd);
        _runTween = true;
    }

    protected override void OnDisable()
    {
        // Killed before the reset, because a tween still running would overwrite the reset values
        // on its next step.
        if (_blendTween is not null && _blendTween.IsActive) _blendTween.Kill();
        ResetAllValue();
    }

    /// <summary>
    /// Covers only the material entries; a light's FloatProperty needs no identifier because its
    /// value goes straight to the light's intensity.
    /// </summary>
    void PropertyNameToID()
    {
        foreach (var entry in lerpProperties)
        {
            foreach (var property in entry.floatProperties) property.propertyID = Shader.PropertyToID(property.propertyName);
            foreach (var property in entry.colorProperties) property.propertyID = Shader.PropertyToID(property.propertyName);
        }
    }

    /// <summary>The first entry's further materials decide, for every entry, whether further materials are written.</summary>
    bool AffectsFurtherMaterials => isEffectAllMaterials && lerpProperties.Count > 0 && lerpProperties[0].targetMaterials.Count > 0;

    /// <summary>
    /// Runs on each tween update, after the setter has stored the new value. The main material and
    /// the further materials are checked separately, so an entry without a live targetMaterial can
    /// still drive its further ones.
    /// </summary>
    void OnBlendValueChange()
    {
        float value = _blendValue;
        foreach (var entry in lerpProperties)
        {
            if (entry.targetMaterial.IsAlive())
            {
                entry.LerpFloat(value);
                entry.LerpColor(value);
            }
            if (AffectsFurtherMaterials)
            {
                entry.LerpFloatAll(value);
                entry.LerpColorAll(value);
            }
        }
        foreach (var light in lightProperties)
            if (light.Light.IsAlive() && light.floatProperty is not null) light.LerpIntensity(value);
    }

    void OnBlendEnd()
    {
        if (isLoop)
        {
            // Scales a random draw by the longest pause: a draw of 0.25 with maxIntervalTime 2
            // waits 0.5.
            float pause = maxIntervalTime * (float)_random!.NextDouble();
            Invoke(nameof(ResetTween), pause);
        }
        else if (endReset) ResetAllValue();
    }

    /// <summary>
    /// Only clears the flag; OnUpdate does the restart, on its next call.
    /// </summary>
    void ResetTween() => _runTween = false;

    /// <summary>
    /// Shared by the end of a single blend and by OnDisable. It writes the authored reset values,
    /// not the values the materials or lights had before the blend.
    /// </summary>
    void ResetAllValue()
    {
        foreach (var entry in lerpProperties)
        {
            if (entry.targetMaterial.IsAlive())
            {
                entry.ResetFloat();
                entry.ResetColor();
            }
            if (AffectsFurtherMaterials)
            {
                entry.ResetColorAll();
                entry.ResetFloatAll();
            }
        }
        foreach (var light in lightProperties)
            if (light.Light.IsAlive()) light.ResetIntensity();
    }

    /// <summary>A material target with its float and colour properties, and further materials written alike.</summary>
    [Serializable]
    public sealed class LerpProperty
    {
        public bool useRenderMaterial;
        public int renderMaterialID;
        public Material? targetMaterial;
        public List<FloatProperty> floatProperties = [];
        public List<ColorProperty> colorProperties = [];
        /// <summary>Further materials written with the same properties; missing slots are skipped.</summary>
        public List<Material?> targetMaterials = [];

        /// <summary>
        /// The caller must have checked that targetMaterial is alive; LerpColor, ResetFloat and
        /// ResetColor carry the same condition.
        /// </summary>
        public void LerpFloat(float blendValue)
        {
            foreach (var property in floatProperties) property.WriteAt(targetMaterial!, blendValue);
        }

        public void LerpColor(float blendValue)
        {
            foreach (var property in colorProperties) property.WriteAt(targetMaterial!, blendValue);
        }

        /// <summary>
        /// Checks each material itself, so the caller needs no check of its own, unlike LerpFloat.
        /// </summary>
        public void LerpFloatAll(float blendValue)
        {
            foreach (var material in targetMaterials)
                if (material.IsAlive())
                    foreach (var property in floatProperties) property.WriteAt(material!, blendValue);
        }

        public void LerpColorAll(float blendValue)
        {
            foreach (var material in targetMaterials)
                if (material.IsAlive())
                    foreach (var property in colorProperties) property.WriteAt(material!, blendValue);
        }

        public void ResetFloat()
        {
            foreach (var property in floatProperties) targetMaterial!.SetFloat(property.propertyID, property.resetValue);
        }

        public void ResetColor()
        {
            foreach (var property in colorProperties) targetMaterial!.SetColor(property.propertyID, property.resetValue);
        }

        public void ResetFloatAll()
        {
            foreach (var material in targetMaterials)
                if (material.IsAlive())
                    foreach (var property in floatProperties) material!.SetFloat(property.propertyID, property.resetValue);
        }

        public void ResetColorAll()
        {
            foreach (var material in targetMaterials)
                if (material.IsAlive())
                    foreach (var property in colorProperties) material!.SetColor(property.propertyID, property.resetValue);
        }
    }

    /// <summary>A float shader property following a curve of the blend value.</summary>
    [Serializable]
    public sealed class FloatProperty
    {
        public string propertyName = "";
        /// <summary>
        /// Derived from propertyName by Create and hidden in the editor, so a value set by hand
        /// would be overwritten there.
        /// </summary>
        [HideInEditor] public int propertyID;
        public AnimationCurve valueOverTime = AnimationCurve.Linear(0f, 1f, 0f, 1f);
        public WrapMode postWrapMode = WrapMode.Default;
        /// <summary>
        /// Written as it stands, without passing through the curve; unless authored, a reset writes
        /// 0.
        /// </summary>
        public float resetValue;

        internal FloatProperty() => valueOverTime.PostWrapMode = postWrapMode;

        /// <summary>The curve's value at <paramref name="blendValue"/>, with this entry's post-wrap mode in force.</summary>
        internal float Evaluate(float blendValue)
        {
            // Set again on each evaluation because postWrapMode and the curve are public fields
            // that can change after the constructor has run.
            valueOverTime.PostWrapMode = postWrapMode;
            return valueOverTime.Evaluate(blendValue);
        }

        internal void WriteAt(Material material, float blendValue) => material.SetFloat(propertyID, Evaluate(blendValue));
    }

    /// <summary>A colour shader property following a gradient of the blend value.</summary>
    [Serializable]
    public sealed class ColorProperty
    {
        public string propertyName = "";
        [HideInEditor] public int propertyID;
        public Gradient colorOverTime = new();
        public Color resetValue = new(1f, 1f, 1f, 1f);

        internal ColorProperty() { }

        internal void WriteAt(Material material, float blendValue) => material.SetColor(propertyID, colorOverTime.Evaluate(blendValue));
    }

    /// <summary>A light whose intensity follows the curve of <see cref="floatProperty"/>.</summary>
    [Serializable]
    public sealed class LightProperty
    {
        public Light? Light;
        /// <summary>
        /// Only the curve, its wrap mode and the reset value matter here; propertyName and
        /// propertyID are not read for lights.
        /// </summary>
        public FloatProperty floatProperty = new();

        /// <summary>
        /// Requires a live Light and a non-null floatProperty; OnBlendValueChange checks both
        /// before calling.
        /// </summary>
        public void LerpIntensity(float blendValue) => Light!.Intensity = floatProperty.Evaluate(blendValue);

        public void ResetIntensity() => Light!.Intensity = floatProperty.resetValue;
    }
}
