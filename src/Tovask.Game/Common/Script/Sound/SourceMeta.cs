namespace tovask.Audio;

/// <summary>What the audio manager records of a configured source: its track, the volume the request asked for
/// (before the track's scaling), and which play it is (a release timer acts only for its own play).</summary>
public readonly record struct SourceMeta(AudioTrack Track, float BaseVolume, int PlayId);
