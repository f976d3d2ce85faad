-- The index by score cost every report an index entry written, to spare the leaderboard a scan of the players
-- once a minute; the leaderboard's pass over every player's achievements scans them anyway.
DROP INDEX IF EXISTS players_by_score;

-- One group of reports, written where the rows are, so that a group is one round trip: the reports in the order
-- they arrived, each seeing what the ones before it left. The rules are ReportLimits.Decide's, with its three
-- settings passed in: a score rises by at most allowance + levels_per_hour × the hours since the player's last
-- accepted report (stored at that ceiling when higher: capped); a lower count is stale, unless it is the first
-- report of a save record and the stored score has been silent lower_after_seconds. The nonce's insert is the
-- replay check; a stale report's nonce is taken out again, so that it counts once it is no longer stale.
-- Returns one code per report: 0 stored, 1 capped, 2 replayed, 3 stale.
-- A group of reports from distinct players (nearly every group: a player reports once an hour) needs no order
-- among its reports and is decided in one statement, against the rows as they were; a group in which a player
-- comes back goes report by report.
CREATE OR REPLACE FUNCTION submit_reports(
    in_ids bigint[], in_nonces bigint[], in_firsts boolean[], in_completed integer[], in_platforms smallint[],
    in_achievements bytea[], in_received bigint[],
    in_levels_per_hour bigint, in_allowance bigint, in_lower_after_seconds bigint)
RETURNS smallint[]
LANGUAGE plpgsql
AS $$
DECLARE
    outcomes smallint[] := '{}';
    v_score integer;
    v_updated bigint;
    v_base bigint;
    v_elapsed bigint;
    v_ceiling bigint;
    v_new integer;
    v_outcome smallint;
BEGIN
    IF cardinality(in_ids) = (SELECT count(DISTINCT id) FROM unnest(in_ids) AS id) THEN
        WITH input AS (
            SELECT *
            FROM unnest(in_ids, in_nonces, in_firsts, in_completed, in_platforms, in_achievements, in_received)
                WITH ORDINALITY AS u (id, nonce, first, completed, platform, achievements, received, n)
        ),
        decided AS (
            SELECT i.*, d.outcome, CASE WHEN d.outcome = 1 THEN c.ceiling::integer ELSE i.completed END AS new_score
            FROM input AS i
            -- A lookup by key for each report (LIMIT keeps the planner from joining the whole table instead).
            LEFT JOIN LATERAL (SELECT score, updated FROM players WHERE player_id = i.id LIMIT 1) AS p ON true
            LEFT JOIN LATERAL (SELECT true AS taken FROM seen_reports
                WHERE player_id = i.id AND nonce = i.nonce LIMIT 1) AS s ON true
            CROSS JOIN LATERAL (SELECT coalesce(p.score, 0)::bigint AS base,
                CASE WHEN p.score IS NULL THEN 0 ELSE greatest(0, i.received - p.updated) END AS elapsed) AS e
            CROSS JOIN LATERAL (SELECT e.base + greatest(0, in_allowance)
                + greatest(0, in_levels_per_hour) * e.elapsed / 3600 AS ceiling) AS c
            CROSS JOIN LATERAL (SELECT CASE
                WHEN s.taken THEN 2
                WHEN i.completed < e.base THEN
                    CASE WHEN i.first AND e.elapsed >= in_lower_after_seconds THEN 0 ELSE 3 END
                WHEN i.completed <= c.ceiling THEN 0
                ELSE 1 END::smallint AS outcome) AS d
        ),
        nonces AS (
            INSERT INTO seen_reports (player_id, nonce, received)
            SELECT id, nonce, received FROM decided WHERE outcome <= 1
            ON CONFLICT (player_id, nonce) DO NOTHING
        ),
        written AS (
            INSERT INTO players (player_id, score, platform, achievements, first_seen, updated)
            SELECT id, new_score, platform, achievements, received, received FROM decided WHERE outcome <= 1
            ON CONFLICT (player_id) DO UPDATE SET
                score = excluded.score,
                platform = excluded.platform,
                achievements = excluded.achievements,
                updated = excluded.updated
        )
        SELECT array_agg(outcome ORDER BY n) INTO outcomes FROM decided;
        RETURN coalesce(outcomes, '{}');
    END IF;
    FOR i IN 1 .. coalesce(array_length(in_ids, 1), 0) LOOP
        INSERT INTO seen_reports (player_id, nonce, received) VALUES (in_ids[i], in_nonces[i], in_received[i])
            ON CONFLICT (player_id, nonce) DO NOTHING;
        IF NOT FOUND THEN
            outcomes := outcomes || 2::smallint;
            CONTINUE;
        END IF;
        SELECT p.score, p.updated INTO v_score, v_updated FROM players AS p WHERE p.player_id = in_ids[i];
        IF FOUND THEN
            v_base := v_score;
            v_elapsed := greatest(0, in_received[i] - v_updated);
        ELSE
            v_base := 0;
            v_elapsed := 0;
        END IF;
        IF in_completed[i] < v_base THEN
            IF NOT (in_firsts[i] AND v_elapsed >= in_lower_after_seconds) THEN
                DELETE FROM seen_reports WHERE player_id = in_ids[i] AND nonce = in_nonces[i];
                outcomes := outcomes || 3::smallint;
                CONTINUE;
            END IF;
            v_outcome := 0;
            v_new := in_completed[i];
        ELSE
            v_ceiling := v_base + greatest(0, in_allowance) + greatest(0, in_levels_per_hour) * v_elapsed / 3600;
            IF in_completed[i] <= v_ceiling THEN
                v_outcome := 0;
                v_new := in_completed[i];
            ELSE
                v_outcome := 1;
                v_new := v_ceiling;
            END IF;
        END IF;
        INSERT INTO players (player_id, score, platform, achievements, first_seen, updated)
            VALUES (in_ids[i], v_new, in_platforms[i], in_achievements[i], in_received[i], in_received[i])
            ON CONFLICT (player_id) DO UPDATE SET
                score = excluded.score,
                platform = excluded.platform,
                achievements = excluded.achievements,
                updated = excluded.updated;
        outcomes := outcomes || v_outcome;
    END LOOP;
    RETURN outcomes;
END
$$;
