using System.Collections;
using Trailbook.AppFrame;
using Trailbook.Engine.Routines;

namespace Trailbook.Content;

/// <summary>What differs between the XML and the DAT file of a pair in the download manager: URLs, flags, progress, names.</summary>
internal sealed class PairFile
{
    public static readonly PairFile Xml = new(true);
    public static readonly PairFile Dat = new(false);

    private readonly bool _xml;

    private PairFile(bool xml)
    {
        _xml = xml;
    }

    public string LogName => _xml ? "XML" : "DAT";

    public string Extension => _xml ? ".xml" : ".dat";

    public List<string> Urls(myxmlParser parser) => _xml ? parser.xmlPath : parser.datPath;

    /// <summary>The pair's check, or null when the catalogue names none for it.</summary>
    public FileCheck? Check(myxmlParser parser, int pair)
    {
        var checks = _xml ? parser.xmlCheck : parser.datCheck;
        return pair < checks.Count ? checks[pair] : null;
    }

    public bool[] Flags(AppManager2 manager) => _xml ? manager.xmlDownload : manager.datDownload;

    public float[] Progress(AppManager2 manager) => _xml ? manager.xmlProgress : manager.datProgress;

    public string FileName(string product, int pair) => _xml ? ContentFiles.PairXmlName(product, pair) : ContentFiles.PairDatName(product, pair);

    public void MarkStarted(AppManager2 manager)
    {
        if (_xml)
        {
            manager.xmlDownloadStarted = true;
        }
        else
        {
            manager.datDownloadStarted = true;
        }
    }

    /// <summary>A pair without this file counts as stored: the XML flag is set after the frame, the DAT flag at once.</summary>
    public IEnumerator NothingToFetch(AppManager2 manager, int pair)
    {
        MarkStarted(manager);
        if (!_xml)
        {
            manager.World.Log.Info("datDownloadComplete");
            manager.datDownload[pair] = true;
        }
        yield return new WaitForEndOfFrame();
        if (_xml)
        {
            manager.xmlDownload[pair] = true;
        }
    }
}
