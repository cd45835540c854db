/*
 * Exercises widgets made by UiBuilder through simulated pointer and keyboard input, checking both
 * their state and how many events they raise. A typical test builds a canvas and a widget,
 * attaches a listener that counts or records values, and runs one frame before it sends input. The
 * inherited input helpers run their own frames, so an assertion straight after them sees the
 * result. The last three tests send no input and read the text layout instead.
 */
using SmashHeat.Engine.UI;

namespace SmashHeat.Engine.Tests.UI;

[Collection("Engine")]
public sealed class WidgetTests : UiTest
{
    [Fact]
    public void ButtonClicksOncePerClickAndNotWhenDisabled()
    {
        var canvas = NewCanvas();
        var button = UiBuilder.CreateButton("OK", canvas.transform, "OK");
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        Runner.Step();

        Click(button);
        Click(button);
        Assert.Equal(2, clicks);

        button.interactable = false;
        Click(button);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void ButtonTintsItsGraphicWhilePressedAndWhenDisabled()
    {
        var canvas = NewCanvas();
        var button = UiBuilder.CreateButton("OK", canvas.transform, "OK");
        // With no fade the tint reaches its target within the frame that changes the state; a fade
        // would still be between two colours when the assertions compare them exactly.
        button.colors = ColorBlock.defaultColorBlock with { fadeDuration = 0f };
        Runner.Step();
        var graphic = button.targetGraphic!;

        Press(Center(button));
        Assert.Equal(button.colors.pressedColor, graphic.tintColor);
        Release(Center(button));
        // The pointer still rests on the button after the release, so the test asks only that the
        // pressed colour is gone and does not name the colour that replaces it.
        Assert.NotEqual(button.colors.pressedColor, graphic.tintColor);

        button.interactable = false;
        Runner.Step();
        Assert.Equal(button.colors.disabledColor, graphic.tintColor);
    }

    [Fact]
    public void ToggleFlipsReportsTheNewStateOnceAndShowsItsCheckMark()
    {
        var canvas = NewCanvas();
        var toggle = UiBuilder.CreateToggle("Sound", canvas.transform, "Sound", isOn: true);
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);
        Runner.Step();

        Click(toggle);
        Assert.Equal(new[] { false }, seen);
        Assert.False(toggle.graphic!.enabled);

        Click(toggle);
        Assert.Equal(new[] { false, true }, seen);
        Assert.True(toggle.graphic.enabled);

        // Setting the same value raises nothing; setting without notice raises nothing.
        toggle.isOn = true;
        // The toggle is on at this point, so this call really changes the value, and the count
        // staying at 2 shows that the change was silent.
        toggle.SetIsOnWithoutNotify(false);
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void ToggleGroupKeepsOneOn()
    {
        var canvas = NewCanvas();
        var group = canvas.gameObject.AddComponent<ToggleGroup>();
        var a = UiBuilder.CreateToggle("A", canvas.transform, "A", isOn: true);
        var b = UiBuilder.CreateToggle("B", canvas.transform, "B");
        // B is moved down by 300 canvas units so that a click on its centre does not land on A.
        b.rectTransform.anchoredPosition = new Vector2(0f, -300f);
        a.group = group;
        b.group = group;
        Runner.Step();

        Click(b);
        Assert.True(b.isOn);
        Assert.False(a.isOn);

        // Clicking the one that is on does not switch it off.
        Click(b);
        Assert.True(b.isOn);
    }

    [Fact]
    public void SliderTakesTheValueUnderThePointerAndFollowsADrag()
    {
        var canvas = NewCanvas();
        var slider = UiBuilder.CreateSlider("Volume", canvas.transform, 0f);
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);
        Runner.Step();

        // The handle's parent is the rectangle the value is measured along: a point 75% across its
        // width must give 0.75.
        var track = slider.handleRect!.parentRect!.GetScreenRect();
        var y = track.center.Y;
        Click(new Vector2(track.x + track.width * 0.75f, y));
        // The pointer stays at one point for the whole click, so the press sets the value and the
        // release must not report it again.
        Assert.Single(values);
        Assert.Equal(0.75f, slider.value, 2);

        values.Clear();
        // The drag ends 50 pixels past the track, where the value must clamp to 1.
        Drag(new Vector2(track.x + track.width * 0.25f, y), new Vector2(track.xMax + 50f, y), frames: 5);
        Assert.Equal(1f, slider.value, 3);
        Assert.Equal(1f, values[^1], 3);
        Assert.True(values.Count >= 2);
        // Neighbouring values must differ: frames that leave the value unchanged, such as the
        // release at the already clamped end, may not raise an event.
        for (var i = 1; i < values.Count; i++)
        {
            Assert.NotEqual(values[i - 1], values[i]);
        }

        // The fill ends where the handle is.
        Assert.Equal(1f, slider.fillRect!.anchorMax.X, 3);
    }

    [Fact]
    public void DropdownOpensItsListAndPickingAnOptionSetsTheValueOnce()
    {
        var canvas = NewCanvas();
        var dropdown = UiBuilder.CreateDropdown("Cohort", canvas.transform, new[] { "Control", "CasualUpgrade", "FastCars" });
        var values = new List<int>();
        dropdown.onValueChanged.AddListener(values.Add);
        Runner.Step();

        Click(dropdown);
        Assert.True(dropdown.isExpanded);
        // Items are numbered from 0, so "Item 2" is the third option. The path starts with the
        // default canvas name from NewCanvas and the dropdown's own name.
        var item = UiAutomation.Find("Canvas/Cohort/Dropdown List/Viewport/Content/Item 2: FastCars");
        Assert.NotNull(item);
        Assert.True(UiAutomation.IsShown(item!));

        Click(item!.GetComponent<Button>()!);
        Runner.Step();
        Assert.Equal(new[] { 2 }, values);
        Assert.Equal(2, dropdown.value);
        Assert.Equal("FastCars", dropdown.captionText!.text);
        Assert.False(dropdown.isExpanded);

        // A press outside the open list closes it and changes nothing.
        Click(dropdown);
        Assert.True(dropdown.isExpanded);
        // This point is near a corner of the 540 by 960 window, away from the list. The recorded
        // values are not cleared, so the final check also proves that closing adds no event.
        Click(new Vector2(20f, 20f));
        Runner.Step();
        Assert.False(dropdown.isExpanded);
        Assert.Equal(new[] { 2 }, values);
    }

    [Fact]
    public void InputFieldTypesAtTheCaretDeletesAndPastesOneEventPerChange()
    {
        var canvas = NewCanvas();
        var field = UiBuilder.CreateInputField("Nick", canvas.transform, "Nickname");
        var changes = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        Runner.Step();

        // Nothing has the focus yet, so this text must be dropped and not kept for the later
        // click.
        Type("x");
        Assert.Equal("", field.text);

        Click(field);
        Assert.True(field.isFocused);
        Type("Ace");
        // Three characters arriving in one frame still raise three events, each with the text as
        // it stood after that character.
        Assert.Equal(new[] { "A", "Ac", "Ace" }, changes);
        Assert.False(field.placeholder!.enabled);

        Key(KeyCode.Backspace);
        Assert.Equal("Ac", field.text);
        // Moves the caret between "A" and "c", so the next character goes in the middle and not at
        // the end.
        Key(KeyCode.LeftArrow);
        Type("Z");
        Assert.Equal("AZc", field.text);

        changes.Clear();
        // The line break must become a space in this single-line field: "AZ", then "Wolf ", then
        // "c". Unlike typing, the whole paste raises one event.
        Input.clipboard = "Wolf\n";
        Key(KeyCode.LeftControl, KeyCode.V);
        Assert.Equal("AZWolf c", field.text);
        Assert.Single(changes);

        // Return lets go of the keyboard and reports the text.
        string? ended = null;
        field.onEndEdit.AddListener(t => ended = t);
        Key(KeyCode.Return);
        Assert.False(field.isFocused);
        Assert.Equal("AZWolf c", ended);
    }

    [Theory]
    [InlineData("abcdefgh", "abcde")]
    [InlineData("ab", "ab")]
    [InlineData("漢字かなカナ한글", "漢字かなカ")]
    public void InputFieldNeverHoldsMoreThanItsCharacterLimit(string typed, string kept)
    {
        var canvas = NewCanvas();
        var field = UiBuilder.CreateInputField("Nick", canvas.transform, "", characterLimit: 5);
        var changes = 0;
        field.onValueChanged.AddListener(_ => changes++);
        Runner.Step();
        Click(field);

        Type(typed);
        Assert.Equal(kept, field.text);
        // Characters over the limit raise no event, so there are as many changes as characters
        // kept: 5 for the eight-letter case and 2 for "ab".
        Assert.Equal(kept.Length, changes);

        Input.clipboard = "123";
        // Pasting obeys the limit too. After "ab" the three digits just fill the field to 5; in
        // the other cases it is already full.
        Key(KeyCode.LeftControl, KeyCode.V);
        Assert.True(field.text.Length <= 5);

        // Code that sets a longer text is cut as well.
        field.text = "0123456789";
        Assert.Equal("01234", field.text);
    }

    [Fact]
    public void IntegerFieldsRejectWhatIsNotANumber()
    {
        var canvas = NewCanvas();
        var field = UiBuilder.CreateInputField("Level", canvas.transform, "");
        field.contentType = InputContentType.IntegerNumber;
        Runner.Step();
        Click(field);

        // The leading minus and the digits are kept, the letter is dropped, and the second minus
        // is refused because it is not at the start, which leaves "-12".
        Type("-1a2-");
        Assert.Equal("-12", field.text);
    }

    [Fact]
    public void TextWrapsAtSpacesShrinksToFitAndStaysOnOneLineWhenAskedTo()
    {
        var canvas = NewCanvas();
        var text = UiBuilder.CreateText("Label", canvas.transform, "Win the final heat to unlock the next level", 60);
        // The rectangle is 500 units wide and far taller than the text needs, so only the width
        // forces line breaks.
        text.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500f, 1000f));
        Runner.Step();

        var lines = text.layout.lines;
        Assert.True(lines.Count > 1);
        foreach (var line in lines)
        {
            Assert.True(line.width <= 500f + 0.01f, $"\"{line.text}\" is {line.width} wide");
            Assert.False(line.text.StartsWith(' ') || line.text.EndsWith(' '));
        }

        // Joining the lines with single spaces must rebuild the text, so each break uses up
        // exactly one space and loses no word.
        Assert.Equal("Win the final heat to unlock the next level", string.Join(' ', lines.Select(l => l.text)));

        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 10;
        // The layout is read without running a frame, so it must take up the changed properties on
        // reading. The size has to end between the minimum of 10 and the original 60 for the text
        // to fit on one line.
        Assert.Single(text.layout.lines);
        Assert.True(text.layout.fontSize < 60);
        Assert.True(text.layout.contentWidth <= 500f);
        Assert.False(text.layout.overflowed);
    }

    [Fact]
    public void CjkTextBreaksBetweenCharacters()
    {
        var canvas = NewCanvas();
        var text = UiBuilder.CreateText("Label", canvas.transform, "赛车手龍神ドリフト레이서", 100);
        text.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(450f, 2000f));
        Runner.Step();

        // Full-width glyphs: four of them fit in 450 units at size 100.
        var lines = text.layout.lines;
        Assert.Equal(new[] { "赛车手龍", "神ドリフ", "ト레이서" }, lines.Select(l => l.text).ToArray());
    }

    [Fact]
    public void TextIsLaidOutAtTheWindowsPixelSize()
    {
        Screen.SetSize(1440, 2560);
        var canvas = NewCanvas();
        var text = UiBuilder.CreateText("Label", canvas.transform, "Crisp", 48);
        Runner.Step();
        // The canvas scales with the window: 48 units become 64 pixels at 1440 wide, a factor of
        // 4/3, and 16 pixels at 360 wide, a factor of 1/3.
        Assert.Equal(64, text.layout.pixelSize);

        Screen.SetSize(360, 640);
        Runner.Step();
        Assert.Equal(16, text.layout.pixelSize);
        // The draw list must carry the same size as the layout, or glyphs would be drawn at a size
        // they were not measured for.
        Assert.Equal(16, UiSystem.instance.drawList.texts[0].pixelSize);
    }
}
