namespace Turnball.Game.Core;

/// <summary>A heading above a configuration field that covers it and the fields after it, up to the next heading.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class HeaderAttribute : Attribute
{
    public HeaderAttribute(string text)
    {
        Text = text;
    }

    public string Text { get; }
}
