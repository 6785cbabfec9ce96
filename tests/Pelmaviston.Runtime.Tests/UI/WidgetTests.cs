/*
 * Checks the widgets built on the UI base: toggles, text input, labels, grids, tables, tween
 * components and progress bars. A test builds its widgets under the root and sets their
 * properties, then either steps the engine, where start-up, layout, typed input or time matters,
 * or reads the result straight after the assignment, as the label and progress bar tests do.
 * Expected positions are worked out from the sizes given in the test.
 */
using System.Numerics;
using Pelmaviston.Runtime;

namespace Pelmaviston.Runtime.Tests.UI
{
    public class WidgetTests : UITest
    {
        [Fact]
        public void Toggle_groups_keep_exactly_one_option_on()
        {
            var toggles = Enumerable.Range(0, 3).Select(i =>
            {
                var t = Box("T" + i, -200 + i * 200, 0).gameObject.AddComponent<UIToggle>();
                t.group = 7;
                return t;
            }).ToArray();
            toggles[0].startsActive = true;
            var changes = new List<string>();
            // The handlers are added before the first step because T0's switch to its starting
            // state happens in that step and is expected in the list. UIToggle.current names the
            // toggle whose callback is running.
            foreach (var t in toggles) t.onChange.Add(() => changes.Add($"{UIToggle.current.name}={UIToggle.current.value}"));
            Engine.Step();
            Click(200, 0);
            Click(200, 0); // the only active option stays on
            Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.value));
            Assert.Same(toggles[2], UIToggle.GetActiveToggle(7));
            // The old option reports off before the new one reports on, and the second click on T2
            // adds nothing, as its value does not change.
            Assert.Equal(new[] { "T0=True", "T0=False", "T2=True" }, changes);
        }

        [Fact]
        public void Text_input_takes_typed_persian_and_latin_up_to_its_limit()
        {
            var field = Box("Field", 0, 0, 400, 60);
            var label = new GameObject("Text", field.transform).AddComponent<UILabel>();
            label.SetDimensions(380, 50);
            var input = field.gameObject.AddComponent<UIInput>();
            input.label = label;
            input.characterLimit = 8;
            input.defaultText = "نام";
            var submitted = new List<string>();
            input.onSubmit.Add(() => submitted.Add(UIInput.current.value));
            Engine.Step();
            // The default text is only shown in the label; the value stays empty until something
            // is typed.
            Assert.Equal("نام", label.text);

            Input.InjectText("سلام");          // not selected yet: ignored
            Engine.Step();
            Assert.Equal("", input.value);
            Click(0, 0);
            Assert.True(input.isSelected);
            Input.InjectText("سلام");
            Engine.Step();
            // The first word already takes four of the eight characters, so only the space and the
            // three letters of Ali still fit.
            Input.InjectText(" Ali 2024");
            Engine.Step();
            Assert.Equal("سلام Ali", input.value);  // cut at eight characters
            Input.InjectKey(Key.Backspace);
            Engine.Step();
            Assert.Equal("سلام Al", input.value);
            Assert.Equal("سلام Al", label.text);   // the label keeps the logical text; it shapes when drawn
            Input.InjectKey(Key.Enter);
            Engine.Step();
            Assert.Equal(new[] { "سلام Al" }, submitted);
            Assert.False(input.isSelected);
            Click(0, 0);
            // The field reaches 200 px sideways and 30 px up, so this point is outside it.
            Click(300, 300);                        // a press elsewhere lets go of the keyboard
            Assert.False(input.isSelected);
        }

        [Fact]
        public void Labels_wrap_by_measured_width_and_shape_each_line_for_display()
        {
            var label = new GameObject("L", Root.transform).AddComponent<UILabel>();
            label.fontSize = 30;
            label.overflowMethod = LabelOverflow.ResizeHeight;
            label.width = 160;
            label.text = "سلام! به پلماویستون خوش آمدید";
            // Reading the lines straight after setting the text, with no engine step, relies on
            // the label working out its layout on demand.
            var lines = label.processedLines;
            Assert.True(lines.Count >= 2, $"{lines.Count} line(s)");
            foreach (var line in lines) Assert.True(label.font.MeasureWidth(line, 30) <= 160.5f, line);
            // Display form: presentation forms, not the logical letters.
            Assert.Contains(label.processedText, ch => ch >= '\uFB50');
            // One line is as high as the font size, so the height is 30 per line, within half a
            // pixel.
            Assert.Equal(lines.Count * 30, label.height, 0.5);

            label.overflowMethod = LabelOverflow.ResizeFreely;
            // Changing the overflow method lays the same text out again, now with no width to wrap
            // at, so it becomes one line and the label takes that line's width.
            Assert.Single(label.processedLines);
            float w = label.font.MeasureWidth(label.processedLines[0], 30);
            Assert.InRange(label.width, w, w + 1); // whole pixels

            // Latin letters have no joined forms, so the displayed text equals the logical one.
            label.text = "Hello";
            Assert.Equal("Hello", label.processedText);
        }

        [Fact]
        public void Shrinking_labels_reduce_the_font_until_the_text_fits()
        {
            var label = new GameObject("L", Root.transform).AddComponent<UILabel>();
            label.fontSize = 60;
            label.SetDimensions(200, 60);
            label.overflowMethod = LabelOverflow.ShrinkContent;
            label.text = "پلماویستون پلماویستون";
            // The box is 60 high and 200 wide, so the two words cannot fit at size 60 and the
            // final size must drop below it.
            Assert.True(label.finalFontSize < 60);
            Assert.True(label.printedSize.X <= 200.5f && label.printedSize.Y <= 60.5f, $"{label.printedSize}");
        }

        /// <summary>
        /// Each row holds the arrangement, cells per line, pivot and expected places for cells of
        /// 10 by 20. Pivot (0, 1) puts the first cell at the origin and grows right and down; (0.5,
        /// 0.5) centres the block. Three cells in one line, which is what a limit of 0 gives, span
        /// 20, so they start at -10. Two columns and two rows span 10 by 20, so the first cell is
        /// at (-5, 10).
        /// </summary>
        public static TheoryData<UIGrid.Arrangement, int, Vector2, Vector3[]> Grids => new()
        {
            { UIGrid.Arrangement.Horizontal, 2, new Vector2(0, 1), new[] { new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(0, -20, 0) } },
            { UIGrid.Arrangement.Vertical, 2, new Vector2(0, 1), new[] { new Vector3(0, 0, 0), new Vector3(0, -20, 0), new Vector3(10, 0, 0) } },
            { UIGrid.Arrangement.Horizontal, 0, new Vector2(0.5f, 0.5f), new[] { new Vector3(-10, 0, 0), new Vector3(0, 0, 0), new Vector3(10, 0, 0) } },
            { UIGrid.Arrangement.Horizontal, 2, new Vector2(0.5f, 0.5f), new[] { new Vector3(-5, 10, 0), new Vector3(5, 10, 0), new Vector3(-5, -10, 0) } },
        };

        [Theory]
        [MemberData(nameof(Grids))]
        public void Grids_place_children_in_cells_from_their_pivot(UIGrid.Arrangement arrangement, int perLine, Vector2 pivot, Vector3[] expected)
        {
            var go = new GameObject("Grid", Root.transform);
            for (int i = 0; i < 3; i++) new GameObject("C" + i, go.transform);
            // An inactive child must take no cell. If it did, the centred single line would have
            // four cells and start at -15 instead of -10.
            var hidden = new GameObject("Hidden", go.transform);
            hidden.SetActive(false);
            var grid = go.AddComponent<UIGrid>();
            grid.arrangement = arrangement;
            grid.maxPerLine = perLine;
            grid.cellWidth = 10;
            grid.cellHeight = 20;
            grid.pivot = pivot;
            Engine.Step();
            Assert.Equal(expected, Enumerable.Range(0, 3).Select(i => go.transform.GetChild(i).localPosition));
        }

        [Fact]
        public void Tables_size_columns_and_rows_by_their_widgets()
        {
            var go = new GameObject("Table", Root.transform);
            (float w, float h)[] sizes = { (40, 10), (20, 30), (10, 10), (60, 20) };
            foreach (var (w, h) in sizes) Box($"{w}x{h}", 0, 0, w, h, go.transform);
            var table = go.AddComponent<UITable>();
            table.columns = 2;
            table.padding = new Vector2(1, 2);
            Engine.Step();
            // Column widths 40 and 60, row heights 30 and 20, with padding around each cell.
            var rects = Enumerable.Range(0, 4).Select(i =>
            {
                var w = go.transform.GetChild(i).gameObject.GetComponent<UIWidget>();
                var p = w.transform.localPosition;
                // Adding the widget's own rectangle to its position gives its real left and top
                // edges, whatever its pivot.
                return (left: p.X + w.localRect.xMin, top: p.Y + w.localRect.yMax);
            }).ToArray();
            // Padding counts on both sides of a cell: the second column starts at 1 + 40 + 1 + 1 =
            // 43, and the second row at -(2 + 30 + 2 + 2) = -36.
            Assert.Equal(new[] { (1f, -2f), (43f, -2f), (1f, -36f), (43f, -36f) }, rects);
        }

        [Fact]
        public void Tween_components_play_forward_and_back_and_report_the_end()
        {
            var go = new GameObject("Moving", Root.transform);
            var tp = go.AddComponent<TweenPosition>();
            tp.from = Vector3.Zero;
            tp.to = new Vector3(100, 0, 0);
            tp.duration = 0.5f;
            int finished = 0;
            tp.onFinished.Add(() => finished++);
            // At 60 steps a second this is 0.25 s, half the duration, so the position is near 50.
            // The next 20 steps pass the end, where the value must be exactly 100 and the
            // component switches itself off.
            Engine.RunSteps(15);
            Assert.InRange(go.transform.localPosition.X, 45, 55);
            Engine.RunSteps(20);
            Assert.Equal(100, go.transform.localPosition.X);
            Assert.Equal(1, finished);
            Assert.False(tp.enabled);
            // Playing back starts the disabled component again, and reaching the start calls the
            // same onFinished list, so the count becomes 2.
            tp.PlayReverse();
            Engine.RunSteps(40);
            Assert.Equal(0, go.transform.localPosition.X);
            Assert.Equal(2, finished);

            var alpha = Box("Fading", 0, 0).gameObject.AddComponent<TweenAlpha>();
            alpha.from = 1;
            alpha.to = 0;
            alpha.duration = 0.25f;
            alpha.style = UITweener.Style.PingPong;
            // The 0.25 s run takes 15 steps, so alpha is at 0 now and, after turning round, back
            // at 1 after 15 more.
            Engine.RunSteps(15);
            Assert.InRange(alpha.GetComponent<UISprite>().alpha, 0, 0.001f);
            Engine.RunSteps(15);
            Assert.InRange(alpha.GetComponent<UISprite>().alpha, 0.999f, 1);
        }

        [Fact]
        public void Progress_bar_fills_its_sprite_and_reports_changes()
        {
            var back = Box("Bar", 0, 0, 200, 20);
            var fill = Box("Fill", 0, 0, 200, 20, back.transform);
            var bar = back.gameObject.AddComponent<UIProgressBar>();
            bar.foregroundWidget = fill;
            int changes = 0;
            bar.onChange.Add(() => changes++);
            // Only a real change is reported: the repeated 0.25 is silent, and 2 is limited to 1,
            // which makes two reports in all.
            bar.value = 0.25f;
            bar.value = 0.25f;
            bar.value = 2;
            Assert.Equal(2, changes);
            Assert.Equal(1, fill.fillAmount);
            bar.fillDirection = UIProgressBar.FillDirection.RightToLeft;
            bar.value = 0.4f;
            // Filling from the right is done by the fill origin, 1 here, while the sprite keeps
            // its size.
            Assert.Equal((UISpriteType.Filled, 0.4f, 1), (fill.type, fill.fillAmount, fill.fillOrigin));
        }

        [Theory]
        // direction, value, the fill's width then, and where its ends are (a 200-wide bar centred on 0)
        [InlineData(UIProgressBar.FillDirection.LeftToRight, 0.25f, 50f, -100f, -50f)]
        [InlineData(UIProgressBar.FillDirection.RightToLeft, 0.25f, 50f, 50f, 100f)]
        [InlineData(UIProgressBar.FillDirection.LeftToRight, 1f, 200f, -100f, 100f)]
        [InlineData(UIProgressBar.FillDirection.LeftToRight, 0f, 0f, -100f, -100f)]
        public void A_sliced_bar_is_shortened_from_its_end_and_keeps_its_rounded_ends(UIProgressBar.FillDirection direction, float value, float width, float left, float right)
        {
            var back = Box("Bar", 0, 0, 200, 20);
            var fill = Box("Fill", 0, 0, 200, 20, back.transform);
            fill.solid = false;
            fill.sprite = Sprite.Create(new Texture(new Bitmap(40, 20)));
            fill.sprite.border = new Vector4(10, 0, 10, 0);
            fill.type = UISpriteType.Sliced;
            var bar = back.gameObject.AddComponent<UIProgressBar>();
            bar.foregroundWidget = fill;
            bar.fillDirection = direction;
            // Starting from a fill already cut to 120 wide shows that the next value is measured
            // from the full 200: 0.25 must give 50, not 30.
            bar.value = 0.6f;
            bar.value = value;
            Assert.Equal(UISpriteType.Sliced, fill.type);
            float x = fill.transform.localPosition.X;
            // The ends are half a width either side of the centre. At 0.25 from the left the fill
            // is 50 wide and centred on -75, so it runs from -100 to -50; from the right it is
            // mirrored to 50 and 100.
            Assert.Equal((width, left, right), (fill.width, x - fill.width / 2, x + fill.width / 2));
        }
    }
}
