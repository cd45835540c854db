/// <summary>What the cars drive through: the slow-motion and camera zones and a bonus level's coins.</summary>
internal sealed class TriggerBuilder(LevelFrame frame) : LevelPart(frame)
{
    /// <summary>
    /// Both zone lists share one "Zones" parent, which is made only when at least one list has an
    /// entry. Gate names count from 1, so the first entry becomes "SlowMotion1" or "CameraMove1".
    /// </summary>
    public void BuildZones()
    {
        if (Data.SlowMotion.Count > 0 || Data.CameraMoves.Count > 0)
        {
            var parent = Frame.Child("Zones").transform;
            for (var i = 0; i < Data.SlowMotion.Count; i++)
            {
                var s = Data.SlowMotion[i];
                var go = Frame.Gate("SlowMotion" + (i + 1), parent, s.At, 2f);
                var changer = go.AddComponent<TimeTemporaryChanger>();
                changer._timeScale = s.TimeScale;
                // The fixed step shrinks by the same factor as time: a scale of 0.5 pairs with
                // half the normal step, which keeps the number of physics steps per real second
                // unchanged.
                changer._fixedMagnitude = TimeTemporaryChanger.NormalFixedDeltaTime * s.TimeScale;
                changer._timeChangeDelay = s.Seconds;
            }

            for (var i = 0; i < Data.CameraMoves.Count; i++)
            {
                var m = Data.CameraMoves[i];
                var go = Frame.Gate("CameraMove" + (i + 1), parent, m.At, 2f);
                var switcher = go.AddComponent<AnimationSwitcher>();
                switcher._layerIndex = m.Layer;
                switcher._switchStep = m.Step;
            }
        }
    }

    public void BuildCoins()
    {
        if (Data.Coins.Count == 0)
        {
            return;
        }

        var parent = Frame.Child("Coins").transform;
        // Painted once, before the loops, so the coins of all rows share it.
        var gold = Kit.Paint(new Color(1f, 0.78f, 0.15f), 0.9f, new Color(0.3f, 0.2f, 0f));
        for (var r = 0; r < Data.Coins.Count; r++)
        {
            var rowData = Data.Coins[r];
            var row = Frame.Child("Coin row " + (r + 1), parent);
            row.AddComponent<CoinSpinner>();
            // Adding Every repeatedly gathers rounding error, so the small margin keeps the coin
            // due exactly at To: From 10, To 20, Every 5 gives coins at 10, 15 and 20. Every must
            // be above 0 for d to advance.
            for (var d = rowData.From; d <= rowData.To + 1e-3f; d += rowData.Every)
            {
                var coin = Frame.OnLine("Coin", row.transform, d, rowData.Offset, 1f);
                coin.tag = LevelBuilder.CoinTag;
                LevelFrame.Box(coin, new Vector3(1.6f, 1.6f, 1.6f), Vector3.Zero, trigger: true);
                var spawn = coin.AddComponent<TriggerSpawn>();
                spawn._templateForSpawn = Kit.CoinBurst;
                spawn._lifetime = 1f;
                spawn._destroyAfter = true;
                spawn._setScale = false;
                // The visible face sits on its own child, so it can turn without turning the
                // trigger box on the coin.
                var spin = Frame.Child("Spin", coin.transform);
                Kit.Piece("Face", spin.transform, Kit.Coin, gold, Vector3.Zero, Vector3.One);
            }
        }
    }
}
