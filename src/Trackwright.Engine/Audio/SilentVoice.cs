namespace Trackwright.Engine;

/// <summary>What a silent back end was last told about one voice.</summary>
public readonly record struct SilentVoice(SoundClip Clip, bool Loop, float Volume, float Pitch, float Pan, bool Paused);
