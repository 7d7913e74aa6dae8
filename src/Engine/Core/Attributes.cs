namespace Engine;

/// <summary>A non-public field (or, with <c>[field: Serialized]</c>, an auto-property's backing field) that scene data sets and Instantiate copies.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class SerializedAttribute : Attribute { }

/// <summary>A public field that scene data leaves alone and Instantiate does not copy.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class NotSerializedAttribute : Attribute { }

/// <summary>The editor's creation-menu entry of a data-asset class: its menu path, default file name and order.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class AssetMenuAttribute : Attribute
{
    public AssetMenuAttribute(string menuName, string fileName, int order = 0)
    {
        MenuName = menuName;
        FileName = fileName;
        Order = order;
    }

    public string MenuName { get; }
    public string FileName { get; }
    public int Order { get; }
}

/// <summary>An editor tooltip of a serialized field; kept for the designers' texts.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class TooltipAttribute : Attribute
{
    public TooltipAttribute(string text) => Text = text;
    public string Text { get; }
}
