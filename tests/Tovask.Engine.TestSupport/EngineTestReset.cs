using tovask.Engine.Assets;
using tovask.Engine.Async;
using tovask.Engine.Audio;
using tovask.Engine.Events;
using tovask.Engine.Hosting;
using tovask.Engine.Input;
using tovask.Engine.Rendering;
using tovask.Engine.Scene;
using tovask.Engine.Storage;

namespace tovask.Engine;

/// <summary>
/// Puts every static of the engine back to its start state: scenes and objects, awaits and posted work, time, random,
/// event bus, key-value store (a fresh in-memory one), log hooks and file, application state (the data folder becomes a
/// temporary folder of the test process), assets, input, frame hooks and devices. For tests, which run it before each
/// case in the non-parallel "Global" collection. Main thread.
/// </summary>
public static class EngineTestReset
{
    public static void ResetAll()
    {
        GameTask.EndSession();
        SceneManager.Reset();
        SceneLoop.Reset();
        DrawBehaviour.Reset();
        SortingLayers.Reset();
        Fonts.Reset();
        Camera.Reset();
        FrameLoop.Reset();
        UI.UiSystem.Reset();
        UI.Gallery.GalleryScene.ResetExtensions();
        UI.Text.TextLookup.Reset();
        EventBus.Reset();
        GameTime.Reset();
        GlobalRandom.Reset();
        KeyValueStore.UseInMemory();
        Log.Reset();
        Application.Reset();
        // Tests never write into the player's real data folder.
        Application.SetPersistentDataPath(Path.Combine(Path.GetTempPath(), "tovask-tests-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        AssetRegistry.Reset();
        AssetSystem.Reset();
        GameInput.Reset();
        GraphicsDevice.Reset();
        AudioDevice.Reset();
    }
}

/// <summary>Puts a test double in place of the sound device (tests of code that plays sounds). Main thread.</summary>
public static class AudioDeviceForTests
{
    public static void Use(tovask.Engine.Audio.IAudioDevice device) => tovask.Engine.Audio.AudioDevice.Use(device);
}
