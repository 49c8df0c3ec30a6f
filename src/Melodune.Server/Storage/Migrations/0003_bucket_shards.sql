-- Every score post that changes block moves two of a track's few block counters; one row per block made those
-- rows a queue that posts waited in. Each block is now spread over several rows whose sum is the count.
CREATE TABLE score_bucket_shards (
    track_id TEXT NOT NULL,
    mode TEXT NOT NULL,
    bucket INTEGER NOT NULL,
    shard INTEGER NOT NULL,
    n BIGINT NOT NULL,
    PRIMARY KEY (track_id, mode, bucket, shard)
);
INSERT INTO score_bucket_shards (track_id, mode, bucket, shard, n) SELECT track_id, mode, bucket, 0, n FROM score_buckets;
DROP TABLE score_buckets;
ALTER TABLE score_bucket_shards RENAME TO score_buckets;
