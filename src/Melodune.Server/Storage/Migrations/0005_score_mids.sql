-- Players per run of 32 points, between the blocks and the exact scores: a rank then sums a few dozen rows of
-- its own block instead of up to a thousand exact scores.
CREATE TABLE score_mids (
    track_id TEXT NOT NULL,
    mode TEXT NOT NULL,
    mid INTEGER NOT NULL,
    n BIGINT NOT NULL,
    PRIMARY KEY (track_id, mode, mid)
);
INSERT INTO score_mids (track_id, mode, mid, n) SELECT track_id, mode, score / 32, SUM(n) FROM score_counts GROUP BY track_id, mode, score / 32;
