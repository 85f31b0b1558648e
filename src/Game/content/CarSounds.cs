using Platform.Audio;

/// <summary>The audio sources of a drivable car: the engine loop (first source) and the reverse warning on a child.</summary>
public static class CarSounds
{
    public static void Add(GameObject root)
    {
        var engine = root.AddComponent<AudioSource>();
        engine.PlayOnAwake = false;
        engine.Loop = true;
        engine.Volume = 0.55f;
        engine.OutputAudioMixerGroup = GameAudio.CarGroup;

        var beepObject = new GameObject("ReverseSound", root.Transform);
        var beep = beepObject.AddComponent<AudioSource>();
        beep.Clip = GameSounds.ReverseBeep;
        beep.Loop = true;
        beep.Volume = 0.4f;
        beep.OutputAudioMixerGroup = GameAudio.CarGroup;
        // The drive model switches it on in reverse; enabling starts the loop.
        beep.Enabled = false;

        var controller = root.GetComponent<CarAudioController>() ?? root.AddComponent<CarAudioController>();
        controller.EngineSound = GameSounds.Engine;
        controller.reverseSound = beep;
    }
}
