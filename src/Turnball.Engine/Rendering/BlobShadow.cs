using Turnball.Engine.Scene;

namespace Turnball.Engine.Rendering;

/// <summary>A soft round shadow on the ground under the object; it fades as the object rises.</summary>
public sealed class BlobShadow : Component
{
    public float Radius { get; set; } = 0.5f;

    /// <summary>Darkness at ground contact, 0..1.</summary>
    public float Opacity { get; set; } = 0.35f;

    /// <summary>World height of the ground the shadow lies on.</summary>
    public float GroundHeight { get; set; }

    /// <summary>Height above the ground at which the shadow has faded away.</summary>
    public float FadeHeight { get; set; } = 4f;

    /// <summary>Opacity for the object's current height.</summary>
    public float CurrentOpacity
    {
        get
        {
            var h = Transform.Position.Y - GroundHeight;
            if (FadeHeight <= 0f)
            {
                return Opacity;
            }

            return Opacity * Math.Clamp(1f - (h / FadeHeight), 0f, 1f);
        }
    }

    protected internal override void OnEnabled() => RenderList.Of(World).BlobShadowList.Add(this);

    protected internal override void OnDisabled() => RenderList.Of(World).BlobShadowList.Remove(this);
}
