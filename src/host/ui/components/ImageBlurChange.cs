using Tovra.Platform.Assets;
using Tovra.Platform.Engine;
using Tovra.Platform.Render;
using Tovra.Platform.UI;

namespace Tovra.Host.UI.Components;

/// <summary>
/// Blurs its image in and out over <see cref="duration"/> seconds: <see cref="StartBlur"/> runs the blur width
/// from 0 up to <see cref="blurEffect"/>, <see cref="StartCancelBlur"/> from <see cref="blurEffect"/> down to 0,
/// one step per frame. The image draws with a "Custom/ImageBlur" material, a new one when it had another.
/// </summary>
public sealed class ImageBlurChange : Behaviour
{
    /// <summary>A blur time past any duration: nothing animates.</summary>
    const float Idle = 3f;

    // Lower-case: templates know the fields by these names.
    public float blurEffect = 10f;
    public float duration = 2f;
    public bool enableOnStart;

    [field: NotCloned]
    public Material? material { get; private set; }

    [field: NotCloned]
    public Image? image { get; private set; }

    [field: NotCloned]
    public float blurTime { get; private set; } = Idle;

    /// <summary>True while blurring in, false while blurring out.</summary>
    [field: NotCloned]
    public bool isBlur { get; private set; }

    protected override void Awake()
    {
        image = GetComponent<Image>();
        if (image is null)
            return;
        material = image.Material;
        if (material is not { } own || !own || own.ShaderName != ImageBlur.ShaderName)
        {
            material = new Material("ImageBlur", ImageBlur.ShaderName);
            image.Material = material;
        }
        if (enableOnStart)
            material.SetFloat(ImageBlur.WidthProperty, blurEffect);
    }

    public void StartBlur() => Begin(from: 0f, blurIn: true);

    public void StartCancelBlur() => Begin(from: blurEffect, blurIn: false);

    /// <summary>Starts a blur from the width <paramref name="from"/>, unless the image already stands there.</summary>
    void Begin(float from, bool blurIn)
    {
        if (material is null)
            return;
        if (material.GetFloat(ImageBlur.WidthProperty) == from)
        {
            blurTime = Idle;
            return;
        }
        material.SetFloat(ImageBlur.WidthProperty, from);
        blurTime = 0f;
        isBlur = blurIn;
    }

    protected override void Update()
    {
        if (material is null || blurTime > duration)
            return;
        float share = blurTime / duration;
        material.SetFloat(ImageBlur.WidthProperty, (isBlur ? share : 1f - share) * blurEffect);
        blurTime += Engine.Current.Time.DeltaTime;
    }
}
