namespace Engine.Core;

/// <summary>
/// Anything a step sequence can wait on: it resumes in the first frame phase in which <see cref="KeepWaiting"/>
/// is false. Checked once when yielded (false resumes at once) and then once per frame.
/// </summary>
public interface IYieldInstruction
{
    bool KeepWaiting { get; }
}
