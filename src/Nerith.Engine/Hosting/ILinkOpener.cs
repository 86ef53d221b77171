namespace Nerith.Engine.Hosting;

/// <summary>The platform's way of showing a web page, given only an absolute http(s) address.</summary>
public interface ILinkOpener
{
    bool Open(Uri address);
}
