/// <summary>
/// One car's save file on disk: read once (a damaged file is set aside and what could be read
/// of it kept), written only when what a reader takes from it (<see cref="CarJson.Essence"/>)
/// differs from what the file holds.
/// </summary>
internal sealed class CarSaveFile
{
    /// <summary>The last read found no save file at all (a car never saved before), as opposed to a broken one.</summary>
    private bool _noSaveYet;

    /// <summary>What the file holds as last read or written, so an unchanged car is not written again.</summary>
    private string? _savedEssence;

    public bool NoSaveYet => _noSaveYet;

    /// <summary>
    /// Reads and parses the save file of <paramref name="car"/>; null (with a warning) when it is
    /// missing or nothing in it can be read. A damaged file is moved aside as
    /// "NAME.json.damaged-TIMESTAMP" and what could still be read of it is returned, so a bought
    /// car is never silently reset.
    /// </summary>
    public CarJson? Read(CarConfig car)
    {
        string fileName;
        try
        {
            fileName = DataFileName(car.FileName);
            PersistentData.GetPath(fileName);
        }
        catch (ArgumentException)
        {
            // A car name that leads outside the data directory has no file there.
            Log.Warning("Json [" + car.Name + ".json] not found or broken!");
            return null;
        }

        CarJson? data = null;
        string? damage;
        _noSaveYet = false;
        _savedEssence = null;
        if (SaveFileTooLarge(fileName) is { } size)
        {
            damage = $"{size} bytes, far more than a save can hold";
        }
        else if (PersistentData.TryReadAllText(fileName, out var text))
        {
            (data, damage) = CarSaveReader.Read(text);
            _savedEssence = data?.Essence();
            if (data is not null && ClampLevel(car, data) is { } range)
            {
                damage = damage is null ? range : damage + "; " + range;
            }
        }
        else
        {
            _noSaveYet = !PersistentData.Exists(fileName);
            damage = _noSaveYet ? null : "the file cannot be read";
        }

        if (damage is not null)
        {
            _savedEssence = null;
            CarSaveReader.KeepAside(fileName, damage, data);
        }

        if (data is null)
        {
            Log.Write(_noSaveYet ? LogSeverity.Information : LogSeverity.Warning, "Json [" + car.Name + ".json] not found or broken!");
        }

        return data;
    }

    /// <summary>
    /// Writes <paramref name="data"/> to <paramref name="fileName"/> when it differs from what the
    /// file holds; false (and an error in the log) when the write failed. A failed write is tried
    /// again at the next call, whatever that call holds.
    /// </summary>
    public bool Write(string fileName, CarJson data)
    {
        var essence = data.Essence();
        if (essence == _savedEssence)
        {
            return true;
        }

        var json = data.ToJson();
        try
        {
            if (!PersistentData.Save(DataFileName(fileName), json))
            {
                _savedEssence = null;
                Log.Error("Could not save " + fileName + "; it is saved as soon as writing works again.");
                return false;
            }
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Error("Could not save " + fileName + ": " + e.Message);
            return false;
        }

        _savedEssence = essence;
        Log.Info("File saved to " + fileName);
        return true;
    }

    // A save is a few kilobytes; a huge file is not read into memory at all.
    private static long? SaveFileTooLarge(string fileName)
    {
        var info = new FileInfo(PersistentData.GetPath(fileName));
        return info.Exists && info.Length > CarSaveReader.MaxFileBytes ? info.Length : null;
    }

    // A level the car cannot have is brought into its range, keeping ownership where it was.
    private static string? ClampLevel(CarConfig car, CarJson data)
    {
        var max = car.Characteristics.UpgradeCost.Count + 1;
        var level = Math.Clamp(data.Level, 0, max);
        if (level == data.Level)
        {
            return null;
        }

        var fault = $"the level {data.Level} is out of range, read as {level}";
        data.Level = level;
        return fault;
    }

    // Files are written through the data store, which takes names relative to the data directory
    // and refuses any that lead out of it.
    private static string DataFileName(string fullPath) => Path.GetRelativePath(DataDirectory.Path, fullPath);
}
