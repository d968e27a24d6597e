using System.Numerics;
using scenelib;

namespace Engine.Tests;

public sealed class BufferedInputTests
{
    private readonly ScriptedInputSource _input = new();

    [Fact]
    public void A_key_is_down_for_one_frame_held_until_released_then_up_for_one_frame()
    {
        _input.PressKey(KeyCode.Escape);
        _input.Poll();
        Assert.Equal((true, true, false), Key(KeyCode.Escape));
        Assert.True(_input.AnyKeyDown);

        _input.Poll();
        Assert.Equal((false, true, false), Key(KeyCode.Escape));
        Assert.False(_input.AnyKeyDown);
        Assert.True(_input.AnyKey);

        _input.ReleaseKey(KeyCode.Escape);
        _input.Poll();
        Assert.Equal((false, false, true), Key(KeyCode.Escape));

        _input.Poll();
        Assert.Equal((false, false, false), Key(KeyCode.Escape));
    }

    [Fact]
    public void A_press_and_release_between_two_frames_is_seen_over_two_frames()
    {
        _input.TapKey(KeyCode.Return);
        _input.TapKey(KeyCode.Return);
        var frames = new List<(bool, bool, bool)>();
        for (var i = 0; i < 5; i++)
        {
            _input.Poll();
            frames.Add(Key(KeyCode.Return));
        }
        Assert.Equal([(true, true, false), (false, false, true), (true, true, false), (false, false, true), (false, false, false)], frames);
    }

    [Fact]
    public void Typed_characters_belong_to_the_frame_they_arrive_in()
    {
        _input.Type("ab");
        _input.Type("中");
        _input.Poll();
        Assert.Equal("ab中", _input.InputString);
        _input.Poll();
        Assert.Equal("", _input.InputString);
    }

    [Fact]
    public void Several_touches_carry_their_phases_and_deltas()
    {
        _input.TouchDown(3, new Vector2(10, 10));
        _input.TouchDown(7, new Vector2(100, 50));
        _input.Poll();
        Assert.Equal([new Touch(3, new(10, 10), Vector2.Zero, TouchPhase.Began), new Touch(7, new(100, 50), Vector2.Zero, TouchPhase.Began)], Touches());

        _input.TouchMove(3, new Vector2(15, 8));
        _input.TouchUp(7);
        _input.Poll();
        Assert.Equal([new Touch(3, new(15, 8), new(5, -2), TouchPhase.Moved), new Touch(7, new(100, 50), Vector2.Zero, TouchPhase.Ended)], Touches());

        _input.TouchCancel(3);
        _input.Poll();
        Assert.Equal([new Touch(3, new(15, 8), Vector2.Zero, TouchPhase.Canceled)], Touches());

        _input.Poll();
        Assert.Empty(Touches());
        Assert.Throws<ArgumentOutOfRangeException>(() => _input.GetTouch(0));
    }

    [Fact]
    public void A_tap_shorter_than_a_frame_still_begins_then_ends()
    {
        _input.TouchDown(0, new Vector2(5, 5));
        _input.TouchUp(0);
        _input.Poll();
        Assert.Equal(TouchPhase.Began, _input.GetTouch(0).Phase);
        _input.Poll();
        Assert.Equal(TouchPhase.Ended, _input.GetTouch(0).Phase);
        _input.Poll();
        Assert.Equal(0, _input.TouchCount);
    }

    [Fact]
    public void The_left_mouse_button_is_touch_zero()
    {
        _input.MoveMouse(new Vector2(20, 30));
        _input.PressMouse(0);
        _input.Poll();
        Assert.True(_input.GetMouseButtonDown(0));
        Assert.Equal([new Touch(0, new(20, 30), Vector2.Zero, TouchPhase.Began)], Touches());

        _input.MoveMouse(new Vector2(25, 30));
        _input.Poll();
        Assert.Equal(new Vector2(25, 30), _input.MousePosition);
        Assert.Equal([new Touch(0, new(25, 30), new(5, 0), TouchPhase.Moved)], Touches());

        _input.ReleaseMouse(0);
        _input.PressMouse(1);
        _input.Poll();
        Assert.True(_input.GetMouseButtonUp(0));
        Assert.True(_input.GetMouseButtonDown(1));
        Assert.Equal(TouchPhase.Ended, _input.GetTouch(0).Phase);

        _input.Poll();
        Assert.Equal(0, _input.TouchCount);
        Assert.True(_input.GetMouseButton(1));
        Assert.False(_input.GetMouseButton(7));
    }

    [Fact]
    public void Scrolls_add_up_within_a_frame_and_focus_follows_its_events()
    {
        _input.Scroll(new Vector2(0, 1));
        _input.Scroll(new Vector2(0, 2));
        _input.SetFocus(false);
        _input.Poll();
        Assert.Equal(new Vector2(0, 3), _input.MouseScrollDelta);
        Assert.False(_input.HasFocus);

        _input.SetFocus(true);
        _input.Poll();
        Assert.Equal(Vector2.Zero, _input.MouseScrollDelta);
        Assert.True(_input.HasFocus);
    }

    private (bool Down, bool Held, bool Up) Key(KeyCode key) => (_input.GetKeyDown(key), _input.GetKey(key), _input.GetKeyUp(key));

    private List<Touch> Touches() => Enumerable.Range(0, _input.TouchCount).Select(_input.GetTouch).ToList();
}
