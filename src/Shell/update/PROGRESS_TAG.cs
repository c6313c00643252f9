namespace HotUpdate;

/// <summary>The reports of a hot update.</summary>
public enum PROGRESS_TAG
{
    CheckVersioning = 1,
    UpdateListing = 2,
    UpdatePregress = 3,
    UpdateOk = 4,
    ReInstall = 5,
    NotNetwork = 6,
    UploadLua = 7,
}
