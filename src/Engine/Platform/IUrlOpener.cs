namespace Kelva.Engine;

/// <summary>The platform's open-link service: a store page or a web page handed to the system.</summary>
public interface IUrlOpener
{
    void OpenURL(string url);
}
