-- Players as their latest accepted report left them, and the reports already taken (against replays).
CREATE TABLE players (
    player_id    INTEGER NOT NULL PRIMARY KEY,  -- 0 … 2^32 - 1
    score        INTEGER NOT NULL,              -- completed levels, 0 … 2^28 - 1
    platform     INTEGER NOT NULL,              -- 0 … 15
    achievements BLOB    NOT NULL,              -- 25 bytes, one bit per achievement
    first_seen   INTEGER NOT NULL,              -- Unix seconds
    updated      INTEGER NOT NULL               -- Unix seconds
);

CREATE INDEX players_by_score ON players (score DESC, player_id);

CREATE TABLE seen_reports (
    player_id INTEGER NOT NULL,
    nonce     INTEGER NOT NULL,
    received  INTEGER NOT NULL,                 -- Unix seconds
    PRIMARY KEY (player_id, nonce)
) WITHOUT ROWID;

CREATE INDEX seen_reports_by_time ON seen_reports (received);
