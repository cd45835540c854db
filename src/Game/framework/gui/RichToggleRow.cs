/*
 * Assembles a row from nested UI objects and hands its button, label, icon and check mark to a
 * RichToggle on the root, whose Init then supplies the handler, starting state, text and icon.
 */
using SmashHeat.Engine.UI;

namespace Tarvex.Manager.Gui;

/// <summary>Builds the toggle row of settings screens.</summary>
public static class RichToggleRow
{
    /// <summary>A settings row: the whole row is the button; icon, label and check mark sit on it. Without a parent it is a template's root.</summary>
    public static RichToggle Build(Transform? parent, string name)
    {
        var row = UiBuilder.CreateImage(name, parent, GeneratedSprites.Get("button"), Color.white);
        row.rectTransform.sizeDelta = new Vector2(0f, 134f);
        var button = row.gameObject.AddComponent<Button>();
        button.targetGraphic = row;
        // Created without a sprite: RichToggle.Init either assigns one or hides this object.
        var icon = UiBuilder.CreateImage("Icon", row.transform, null, UiBuilder.Accent);
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        icon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(84f, 84f));
        var label = UiBuilder.CreateText("Label", row.transform, "Setting", 46, UiBuilder.Ink, TextAnchor.MiddleLeft);
        // The side insets clear the neighbours: 30 + 84 = 114 for the icon, under 140, and 30 + 90
        // = 120 for the box, under 160.
        label.rectTransform.Stretch(140f, 0f, 160f, 0f);
        var box = UiBuilder.CreateImage("Box", row.transform, GeneratedSprites.Get("checkbox"), UiBuilder.Muted);
        box.raycastTarget = false;
        box.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(90f, 90f));
        // Parented to the box, not the row, so switching the mark off leaves the empty box
        // visible.
        var check = UiBuilder.CreateImage("Checkmark", box.transform, GeneratedSprites.Get("check"), UiBuilder.Accent);
        check.rectTransform.Stretch(8f, 8f, 8f, 8f);
        var toggle = row.gameObject.AddComponent<RichToggle>();
        toggle.Button = button;
        toggle.Label = label;
        toggle.Icon = icon;
        toggle.CheckmarkObject = check.gameObject;
        // Icon and box stop taking presses above; for the check mark, RichToggle.Awake does it
        // when this is set.
        toggle.TurnOffRaycastTarget = true;
        return toggle;
    }
}
