-- Rank counts as a tree: level L counts the players per node of score >> 5L, so a rank sums at most 31 nodes
-- of each level whatever the score range. Ties are counted the same way over the moment a score was reached,
-- per score, from windows of about half a minute up (level 3); within its own window a rank counts the score rows.
-- Each count is split over the players' shards (kept on the score row) so that concurrent posts in one band
-- seldom wait on one row, and a player's own counts never go below zero: an empty row is deleted.
ALTER TABLE scores ADD COLUMN shard INTEGER NOT NULL DEFAULT 0;

CREATE TABLE score_tree (
    track_id TEXT NOT NULL,
    mode TEXT NOT NULL,
    level INTEGER NOT NULL,
    node BIGINT NOT NULL,
    shard INTEGER NOT NULL,
    n BIGINT NOT NULL,
    PRIMARY KEY (track_id, mode, level, node, shard)
);

CREATE TABLE score_ties (
    track_id TEXT NOT NULL,
    mode TEXT NOT NULL,
    score INTEGER NOT NULL,
    level INTEGER NOT NULL,
    node BIGINT NOT NULL,
    shard INTEGER NOT NULL,
    n BIGINT NOT NULL,
    PRIMARY KEY (track_id, mode, score, level, node, shard)
);

INSERT INTO score_tree (track_id, mode, level, node, shard, n) SELECT track_id, mode, 0, score / 1, 0, COUNT(*) FROM scores GROUP BY track_id, mode, score / 1;
INSERT INTO score_tree (track_id, mode, level, node, shard, n) SELECT track_id, mode, 1, score / 32, 0, COUNT(*) FROM scores GROUP BY track_id, mode, score / 32;
INSERT INTO score_tree (track_id, mode, level, node, shard, n) SELECT track_id, mode, 2, score / 1024, 0, COUNT(*) FROM scores GROUP BY track_id, mode, score / 1024;
INSERT INTO score_tree (track_id, mode, level, node, shard, n) SELECT track_id, mode, 3, score / 32768, 0, COUNT(*) FROM scores GROUP BY track_id, mode, score / 32768;
INSERT INTO score_tree (track_id, mode, level, node, shard, n) SELECT track_id, mode, 4, score / 1048576, 0, COUNT(*) FROM scores GROUP BY track_id, mode, score / 1048576;
INSERT INTO score_tree (track_id, mode, level, node, shard, n) SELECT track_id, mode, 5, score / 33554432, 0, COUNT(*) FROM scores GROUP BY track_id, mode, score / 33554432;
INSERT INTO score_tree (track_id, mode, level, node, shard, n) SELECT track_id, mode, 6, score / 1073741824, 0, COUNT(*) FROM scores GROUP BY track_id, mode, score / 1073741824;
INSERT INTO score_ties (track_id, mode, score, level, node, shard, n) SELECT track_id, mode, score, 3, achieved_at / 32768, 0, COUNT(*) FROM scores GROUP BY track_id, mode, score, achieved_at / 32768;
INSERT INTO score_ties (track_id, mode, score, level, node, shard, n) SELECT track_id, mode, score, 4, achieved_at / 1048576, 0, COUNT(*) FROM scores GROUP BY track_id, mode, score, achieved_at / 1048576;
INSERT INTO score_ties (track_id, mode, score, level, node, shard, n) SELECT track_id, mode, score, 5, achieved_at / 33554432, 0, COUNT(*) FROM scores GROUP BY track_id, mode, score, achieved_at / 33554432;
INSERT INTO score_ties (track_id, mode, score, level, node, shard, n) SELECT track_id, mode, score, 6, achieved_at / 1073741824, 0, COUNT(*) FROM scores GROUP BY track_id, mode, score, achieved_at / 1073741824;
INSERT INTO score_ties (track_id, mode, score, level, node, shard, n) SELECT track_id, mode, score, 7, achieved_at / 34359738368, 0, COUNT(*) FROM scores GROUP BY track_id, mode, score, achieved_at / 34359738368;
INSERT INTO score_ties (track_id, mode, score, level, node, shard, n) SELECT track_id, mode, score, 8, achieved_at / 1099511627776, 0, COUNT(*) FROM scores GROUP BY track_id, mode, score, achieved_at / 1099511627776;

DROP TABLE score_counts;
DROP TABLE score_mids;
DROP TABLE score_buckets;
