-- Players as their latest accepted report left them, and the reports already taken (against replays).
CREATE TABLE players (
    player_id    BIGINT   NOT NULL PRIMARY KEY CHECK (player_id BETWEEN 0 AND 4294967295),
    score        INTEGER  NOT NULL CHECK (score BETWEEN 0 AND 268435455),
    platform     SMALLINT NOT NULL CHECK (platform BETWEEN 0 AND 15),
    achievements BYTEA    NOT NULL CHECK (octet_length(achievements) = 25),
    first_seen   BIGINT   NOT NULL,             -- Unix seconds
    updated      BIGINT   NOT NULL              -- Unix seconds
);

CREATE INDEX players_by_score ON players (score DESC, player_id);

CREATE TABLE seen_reports (
    player_id BIGINT NOT NULL,
    nonce     BIGINT NOT NULL,
    received  BIGINT NOT NULL,                  -- Unix seconds
    PRIMARY KEY (player_id, nonce)
);

CREATE INDEX seen_reports_by_time ON seen_reports (received);
