using System.Numerics;
using Breadcrumb.Desktop.Input;

namespace Breadcrumb.Desktop.Tests.Input;

public sealed class JoystickTests
{
    public static TheoryData<float, float, float, float, float, float> Drags => new()
    {
        // drag x, drag y (screen pixels, y down), radius, dead zone -> horizontal, vertical
        { 0, 0, 80, 0.1f, 0, 0 },
        { 80, 0, 80, 0f, 1, 0 },
        { 0, -80, 80, 0f, 0, 1 },          // dragging up the screen is forward
        { 0, 40, 80, 0f, 0, -0.5f },
        { 400, 0, 80, 0f, 1, 0 },           // beyond the radius: full tilt, no more
        { 300, -300, 80, 0f, 0.7071f, 0.7071f },
        { 6, 0, 80, 0.1f, 0, 0 },           // inside the dead zone (8 px)
        { 44, 0, 80, 0.1f, 0.5f, 0 },      // half-way between the dead zone's edge and the rim
        { 80, 0, 80, 0.1f, 1, 0 },
        { 10, 0, 0, 0f, 0, 0 },             // no radius: no input rather than a division by zero
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_maps_to_axes(float dx, float dy, float radius, float deadZone, float h, float v)
    {
        Vector2 axes = VirtualJoystick.Map(new Vector2(dx, dy), radius, deadZone);
        Assert.Equal(h, axes.X, 3);
        Assert.Equal(v, axes.Y, 3);
    }

    [Fact]
    public void The_base_is_where_the_drag_starts_and_the_knob_stays_within_the_radius()
    {
        var stick = new VirtualJoystick(radius: 50, deadZone: 0);
        Assert.Equal(Vector2.Zero, stick.Axes);
        stick.Press(new Vector2(300, 200));
        Assert.Equal(new Vector2(300, 200), stick.Base);
        stick.Drag(new Vector2(300, 100));
        Assert.Equal(new Vector2(300, 150), stick.Knob);
        Assert.Equal(1f, stick.Axes.Y, 4);
        stick.Drag(new Vector2(320, 200));
        Assert.Equal(new Vector2(320, 200), stick.Knob);
        Assert.Equal(0.4f, stick.Axes.X, 4);
        stick.Release();
        Assert.False(stick.Active);
        Assert.Equal(Vector2.Zero, stick.Axes);
        stick.Drag(new Vector2(0, 0));
        Assert.Equal(Vector2.Zero, stick.Axes);
    }

    public static TheoryData<bool, bool, bool, bool, float, float> Keys => new()
    {
        { false, false, false, false, 0, 0 },
        { true, false, false, false, -1, 0 },
        { false, true, true, false, 0.7071f, 0.7071f },
        { true, true, false, false, 0, 0 },      // opposite keys cancel
        { false, false, true, true, 0, 0 },
        { false, false, false, true, 0, -1 },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Keys_map_to_axes(bool left, bool right, bool up, bool down, float h, float v)
    {
        Vector2 axes = AxisReadings.Keyboard(left, right, up, down);
        Assert.Equal(h, axes.X, 3);
        Assert.Equal(v, axes.Y, 3);
    }

    [Theory]
    [InlineData(0.1f, 0.1f, 0f, 0f)]        // stick drift inside the dead zone
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f, 1f)]           // the stick's y grows downward
    [InlineData(0.6f, 0f, 0.5f, 0f)]        // rescaled from the dead zone's edge
    [InlineData(1f, 1f, 0.7071f, -0.7071f)] // corners are clamped to the unit circle
    [InlineData(float.NaN, 0f, 0f, 0f)]
    public void The_gamepad_stick_has_a_dead_zone(float x, float y, float h, float v)
    {
        Vector2 axes = AxisReadings.Gamepad(x, y, deadZone: 0.2f);
        Assert.Equal(h, axes.X, 3);
        Assert.Equal(v, axes.Y, 3);
    }
}
