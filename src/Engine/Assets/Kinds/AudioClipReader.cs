namespace Engine.Assets;

/// <summary>A WAV or Ogg Vorbis file as an <see cref="AudioClip"/>.</summary>
sealed class AudioClipReader : AssetReader
{
    public override string Kind => "audioclip";

    public override object Read(AssetReadContext context)
    {
        try
        {
            return AudioClip.FromFile(context.AssetName, context.Data.ToArray());
        }
        catch (InvalidDataException e)
        {
            throw context.Error("", e.Message);
        }
    }
}
