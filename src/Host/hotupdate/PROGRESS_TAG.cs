namespace HotUpdate;

/// <summary>What the update flow reports to the update screen.</summary>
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

/// <summary>Progress of the update flow: file counts or byte counts as [done, total], or null.</summary>
public delegate void UpdateProgressCallBack(PROGRESS_TAG tag, long[]? data);

/// <summary>The end of the update flow.</summary>
public delegate void UpdateCompleteCallBack(PROGRESS_TAG tag);
