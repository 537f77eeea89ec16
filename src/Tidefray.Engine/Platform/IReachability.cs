namespace Tidefray.Engine;

/// <summary>Answers "can we reach the internet?" without blocking: implementations return what they last found out.</summary>
public interface IReachability
{
    bool IsReachable { get; }
}
