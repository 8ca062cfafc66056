namespace Kelva.Engine;

/// <summary>
/// The share plug-in: whether the share application is installed, and sharing a message with a picture and a
/// title. The answer comes later as the engine message "OnShared" with the text "True" or "False", sent to the
/// object named <see cref="receiverObject"/>.
/// </summary>
public interface ISharePlugin
{
    bool IsInstalled();
    void Share(string message, string imagePath, string title);

    /// <summary>Name of the scene object that gets the answer.</summary>
    string receiverObject { get; set; }
}

/// <summary>One share as the plug-in got it.</summary>
public sealed record ShareRequest(string Message, string ImagePath, string Title);
