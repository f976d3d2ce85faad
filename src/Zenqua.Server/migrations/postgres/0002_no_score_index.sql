-- The index by score cost every report an index entry written, to spare the leaderboard a scan of the players
-- once a minute; the leaderboard's pass over every player's achievements scans them anyway.
DROP INDEX IF EXISTS players_by_score;
