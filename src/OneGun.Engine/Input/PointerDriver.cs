namespace OneGun.Engine;

/// <summary>Something that moves the pointer instead of a person (the autopilot, a test script).
/// It sees the scene as a player would and answers with the pointer for the next frame.</summary>
public interface IPointerDriver
{
    PointerSample NextSample(Scene scene);
}
