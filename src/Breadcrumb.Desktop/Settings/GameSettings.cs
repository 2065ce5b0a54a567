namespace Breadcrumb.Desktop.Settings;

/// <summary>What the player chose in the options screen; kept between launches in the settings file.</summary>
internal sealed class GameSettings
{
    public const float MinJoystickSize = 40f;
    public const float MaxJoystickSize = 200f;

    /// <summary>The frame-rate limits the options screen offers; 0 is no limit beyond the display's.</summary>
    public static readonly int[] FrameRateChoices = [30, 60, 90, 120, 144, 0];

    /// <summary>The render scales the options screen offers; 0 is automatic (lower on a software renderer only).</summary>
    public static readonly float[] RenderScaleChoices = [AutoRenderScale, 1f, 0.75f, 0.5f];

    /// <summary>The render scale that lets the window choose.</summary>
    public const float AutoRenderScale = 0f;

    /// <summary>0 to 1.</summary>
    public float MusicVolume { get; set; } = 0.7f;

    /// <summary>0 to 1.</summary>
    public float EffectsVolume { get; set; } = 1f;

    public bool Mute { get; set; }

    public bool Fullscreen { get; set; }

    /// <summary>The radius of the on-screen joystick's ring, in pixels.</summary>
    public float JoystickSize { get; set; } = 80f;

    /// <summary>Frames a second at most; 0: as many as the display takes.</summary>
    public int FrameRateLimit { get; set; } = 60;

    /// <summary>The share of the window's width and height the scene is drawn at, 0.5 to 1; <see cref="AutoRenderScale"/>: the window's choice.</summary>
    public float RenderScale { get; set; } = AutoRenderScale;

    public KeyBindings Keys { get; set; } = new();

    public GameSettings Clone()
    {
        var copy = (GameSettings)MemberwiseClone();
        copy.Keys = Keys.Clone();
        return copy;
    }

    public override bool Equals(object? obj) => obj is GameSettings o
        && o.MusicVolume == MusicVolume && o.EffectsVolume == EffectsVolume && o.Mute == Mute && o.Fullscreen == Fullscreen
        && o.JoystickSize == JoystickSize && o.FrameRateLimit == FrameRateLimit && o.RenderScale == RenderScale && o.Keys.Equals(Keys);

    public override int GetHashCode() => HashCode.Combine(MusicVolume, EffectsVolume, Mute, Fullscreen, JoystickSize, FrameRateLimit, RenderScale, Keys);
}
