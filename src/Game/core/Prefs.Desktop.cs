using Wobble.Engine.Input;
using Wobble.Game.Movement;

namespace Wobble.Game.Core;

/// <summary>The settings a desktop player expects beyond the sound switch: volumes, reduced motion, the step key and the step guide.</summary>
public static partial class Prefs
{
    public const string SOUND_VOLUME = "sound_volume";
    public const string MUSIC_VOLUME = "music_volume";
    public const string REDUCED_MOTION = "reduced_motion";
    public const string STEP_KEY = "step_key";
    public const string STEP_GUIDE = "step_guide";

    /// <summary>The loudest a volume setting goes: volumes are stored as whole percents.</summary>
    public const int VOLUME_FULL = 100;

    /// <summary>Sound effects' volume in percent (0–100), under the sound switch; 100 by default.</summary>
    public static int SoundVolume
    {
        get => Math.Clamp(GetInt(SOUND_VOLUME, VOLUME_FULL), 0, VOLUME_FULL);
        set => SetInt(SOUND_VOLUME, Math.Clamp(value, 0, VOLUME_FULL));
    }

    /// <summary>Music's volume in percent (0–100), under the sound switch; 100 by default.</summary>
    public static int MusicVolume
    {
        get => Math.Clamp(GetInt(MUSIC_VOLUME, VOLUME_FULL), 0, VOLUME_FULL);
        set => SetInt(MUSIC_VOLUME, Math.Clamp(value, 0, VOLUME_FULL));
    }

    /// <summary>No camera shake and no flashing; off by default.</summary>
    public static bool IsReducedMotion
    {
        get => GetBool(REDUCED_MOTION, 0);
        set => SetBool(REDUCED_MOTION, value);
    }

    /// <summary>The step guide: a mark where the lifted foot would land if released now; off by default.</summary>
    public static bool IsStepGuide
    {
        get => GetBool(STEP_GUIDE, 0);
        set => SetBool(STEP_GUIDE, value);
    }

    /// <summary>The key that steps like the pointer does; Space by default, and Space again for a stored code the game does not know.</summary>
    public static Key StepKey
    {
        get
        {
            // Read at every frame the step keys run: a range check, no reflection.
            var key = (Key)GetInt(STEP_KEY, (int)Key.Space);
            return key is > Key.None and <= Key.Keypad9 && StepKeys.CanStep(key) ? key : Key.Space;
        }
        set => SetInt(STEP_KEY, (int)value);
    }
}
