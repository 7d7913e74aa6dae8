using Engine.UI;

namespace Utils.UIComponents.UIToolkit;

/// <summary>Swaps style classes on an element: the old ones go first, so a class both removed and added ends up present.</summary>
public static class ToolkitUtils
{
    public static void ChangeClasses(UIElement element, string[] classesToAdd, string[] classesToRemove)
    {
        foreach (var c in classesToRemove) element.RemoveClass(c);
        foreach (var c in classesToAdd) element.AddClass(c);
    }

    public static void ChangeClasses(UIElement element, string classToAdd, string[] classesToRemove)
    {
        foreach (var c in classesToRemove) element.RemoveClass(c);
        element.AddClass(classToAdd);
    }

    public static void ChangeClasses(UIElement element, string[] classesToAdd, string classToRemove)
    {
        element.RemoveClass(classToRemove);
        foreach (var c in classesToAdd) element.AddClass(c);
    }

    public static void ChangeClasses(UIElement element, string classToAdd, string classToRemove)
    {
        element.RemoveClass(classToRemove);
        element.AddClass(classToAdd);
    }
}
