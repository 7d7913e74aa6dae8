using System.Globalization;
using System.Xml;
using System.Xml.Linq;

namespace Engine.UI;

/// <summary>
/// A markup file read once and cloned into a fresh element tree whenever a document or a view wants one.
/// The file is XML: its root's children are elements by type name ("Element", "Label", "Image" or a
/// custom element), with "name", "class", "style" and "picking-mode" plus the attributes the type
/// declares; a "Style" element with "src" adds a sheet (a path beside the file) to its parent. The whole
/// file is checked on loading, so a bad attribute fails at once, naming the file, the line and the attribute.
/// </summary>
public sealed class UITemplate : EngineObject
{
    private readonly XElement _root;
    private readonly Dictionary<string, StyleSheet> _sheets = new(StringComparer.Ordinal);

    private UITemplate(string path, XElement root)
    {
        Path = path;
        _root = root;
        Name = System.IO.Path.GetFileNameWithoutExtension(path);
    }

    /// <summary>Where relative markup paths are looked for: the game's Content/UI folder next to the program.</summary>
    public static string ContentRoot { get; set; } = System.IO.Path.Combine(AppContext.BaseDirectory, "Content", "UI");

    public string Path { get; }

    public static UITemplate Load(string path)
    {
        var full = System.IO.Path.IsPathRooted(path) ? path : System.IO.Path.Combine(ContentRoot, path);
        if (!File.Exists(full)) throw new MarkupException(full, 0, "the markup file does not exist");
        XDocument document;
        try { document = XDocument.Load(full, LoadOptions.SetLineInfo); }
        catch (XmlException ex) { throw new MarkupException(full, ex.LineNumber, ex.Message, ex); }
        return Parse(document.Root, full);
    }

    /// <summary>A template from markup text; <paramref name="path"/> names it in messages and places its sheets.</summary>
    public static UITemplate Parse(string markup, string path)
    {
        XDocument document;
        try { document = XDocument.Parse(markup, LoadOptions.SetLineInfo); }
        catch (XmlException ex) { throw new MarkupException(path, ex.LineNumber, ex.Message, ex); }
        return Parse(document.Root, path);
    }

    private static UITemplate Parse(XElement root, string path)
    {
        var template = new UITemplate(path, root);
        template.CloneTree(); // every element and attribute checked now, not when the game first shows it
        return template;
    }

    /// <summary>A new tree: a container holding the markup's elements, styled by the root's attributes.</summary>
    public UIElement CloneTree()
    {
        var container = new UIElement { Name = Name };
        ApplyCommon(container, _root);
        Build(container, _root);
        return container;
    }

    private void Build(UIElement parent, XElement node)
    {
        foreach (var child in node.Elements())
        {
            string tag = child.Name.LocalName;
            if (tag == "Style")
            {
                parent.AddStyleSheet(SheetFor(child));
                continue;
            }
            var type = MarkupTypes.Find(tag) ?? throw Fail(child, $"unknown element <{tag}>");
            UIElement element;
            try { element = (UIElement)Activator.CreateInstance(type); }
            catch (System.Reflection.TargetInvocationException ex) { throw Fail(child, $"<{tag}> could not be made: {ex.InnerException?.Message}", ex.InnerException); }
            ApplyCommon(element, child);
            parent.Add(element);
            Build(element, child);
        }
    }

    private StyleSheet SheetFor(XElement node)
    {
        var src = node.Attribute("src") ?? throw Fail(node, "<Style> needs a \"src\" attribute");
        var file = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(Path) ?? string.Empty, src.Value);
        if (_sheets.TryGetValue(file, out var sheet)) return sheet;
        if (!File.Exists(file)) throw Fail(src, $"attribute \"src\": the style sheet \"{src.Value}\" does not exist");
        sheet = StyleSheet.Load(file);
        _sheets[file] = sheet;
        return sheet;
    }

    private void ApplyCommon(UIElement element, XElement node)
    {
        foreach (var attribute in node.Attributes())
        {
            if (attribute.IsNamespaceDeclaration) continue;
            string name = attribute.Name.LocalName, value = attribute.Value;
            switch (name)
            {
                case "name": element.Name = value; break;
                case "class":
                    foreach (var c in value.Split(' ', StringSplitOptions.RemoveEmptyEntries)) element.AddClass(c);
                    break;
                case "style":
                    if (!StyleValueParser.ApplyInline(element.style.Values, value, out var error)) throw Fail(attribute, $"attribute \"style\": {error}");
                    break;
                case "picking-mode":
                    if (!Enum.TryParse<PickingMode>(value, false, out var mode) || !Enum.IsDefined(mode) || char.IsDigit(value[0]))
                        throw Fail(attribute, $"attribute \"picking-mode\": \"{value}\" is not Position or Ignore");
                    element.PickingMode = mode;
                    break;
                default:
                    ApplyTyped(element, attribute);
                    break;
            }
        }
    }

    private void ApplyTyped(UIElement element, XAttribute attribute)
    {
        string name = attribute.Name.LocalName, value = attribute.Value;
        var type = element.GetType();
        var property = MarkupTypes.FindAttribute(type, name)
            ?? throw Fail(attribute, $"attribute \"{name}\": <{Selector.TypeNameOf(type)}> has no such attribute");
        var t = property.PropertyType;
        object parsed;
        if (t == typeof(string)) parsed = value;
        else if (t == typeof(int) && int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)) parsed = i;
        else if (t == typeof(float) && float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f)) parsed = f;
        else if (t == typeof(bool) && (value == "true" || value == "false")) parsed = value == "true";
        else if (t.IsEnum && value.Length > 0 && !char.IsDigit(value[0]) && value[0] != '-' && Enum.TryParse(t, value, false, out var e)) parsed = e;
        else throw Fail(attribute, $"attribute \"{name}\": \"{value}\" is not a{(t.IsEnum ? " name of " + t.Name : " " + t.Name.ToLowerInvariant())}");
        try { property.SetValue(element, parsed); }
        catch (System.Reflection.TargetInvocationException ex) { throw Fail(attribute, $"attribute \"{name}\": {ex.InnerException?.Message}", ex.InnerException); }
    }

    private MarkupException Fail(XObject at, string message, Exception inner = null) =>
        new(Path, at is IXmlLineInfo info && info.HasLineInfo() ? info.LineNumber : 0, message, inner);
}
