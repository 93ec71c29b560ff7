/*
 * Builds a small pause screen wholly through UIFactory, then works each control by pointer and
 * looks for the button's caption in the draw list.
 */
using System.Numerics;
using Gravewood.Engine.Rendering;
using Gravewood.Engine.UI;

namespace Gravewood.Engine.Tests.UI;

public class FactoryTests : UiTest
{
    [Fact]
    public void A_panel_made_in_code_works_end_to_end()
    {
        var canvas = UIFactory.Canvas();
        // Inset equally on all sides, the panel keeps its centre at (640, 360), so a child at (0,
        // 100) is tapped at (640, 460).
        var panel = UIFactory.Stretched("PausePanel", canvas.transform, 40f);
        int resumed = 0;
        UIFactory.Button("ResumeBtn", panel.transform, null, new Vector2(0, 100), new Vector2(200, 80), () => resumed++, "Resume");
        var volume = UIFactory.Slider("Volume", panel.transform, new Vector2(0, -50), new Vector2(400, 30));
        var toggle = UIFactory.Toggle("Music", panel.transform, null, null, new Vector2(0, -150), new Vector2(80, 40), isOn: true);
        var stick = UIFactory.Joystick("MovementJoyStick", canvas.transform, null, null, new Vector2(150, 150), 200f, Vector2.Zero);

        Tap(new Vector2(640, 460));
        Assert.Equal(1, resumed);
        // The slider track runs from 440 to 840, so x 740 gives 300 / 400 = 0.75.
        Pointer(new Vector2(640 + 100, 310), true);
        Pointer(new Vector2(640 + 100, 310), false);
        Assert.Equal(0.75f, volume.value, 3);
        Tap(new Vector2(640, 210));
        Assert.False(toggle.isOn);
        Pointer(new Vector2(150, 150), true);
        // Dragged 150 px up on a stick of radius 100, so the value stops at 1.
        Pointer(new Vector2(150, 300), true);
        Assert.Equal(1f, stick.value.Y);

        var list = DrawList.Current;
        bool caption = false;
        for (int i = 0; i < list.runCount; i++) caption |= list.runs[i].text == "Resume";
        Assert.True(caption);
    }
}
